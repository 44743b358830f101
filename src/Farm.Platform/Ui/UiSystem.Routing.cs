using System.Numerics;

namespace Farm.Platform;

public sealed partial class UiSystem
{
    private PointerEventData? _data;
    private bool _pressActive;
    private bool _pressOnUi;
    private bool _dragging;
    private bool _eligibleForClick;
    private GameObject? _pressHandler;
    private GameObject? _dragHandler;
    private GameObject? _hoverClickHandler;

    private enum PointerEvent
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
    }

    /// <summary>Pointer movement (window pixels) after which a press on a draggable widget becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object whose graphic took the current press, or null (no press, or a press on the world).</summary>
    public GameObject? PressTarget { get; private set; }

    /// <summary>The object whose graphic is under the pointer this frame, or null.</summary>
    public GameObject? HoverTarget { get; private set; }

    /// <summary>True while the current press (and in the frame it ends) was taken by a UI graphic.</summary>
    public bool PressOnUi => _pressOnUi;

    /// <summary>
    /// The topmost raycast-target graphic at a window-pixel point on the overlay canvases: canvases by descending
    /// sorting order, then later siblings before earlier ones and children before their parent. Inactive objects,
    /// disabled graphics and canvases, groups that do not block raycasts and points outside a mask are passed over.
    /// </summary>
    public GameObject? Raycast(Vector2 windowPixel)
    {
        RebuildRoots();
        Layout();
        return RaycastNow(windowPixel);
    }

    private GameObject? RaycastNow(Vector2 windowPixel)
    {
        var world = WindowToWorld(windowPixel);
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            var c = _roots[i];
            if (c.RenderMode != CanvasRenderMode.ScreenSpaceOverlay || !c.IsActiveAndEnabled) continue;
            var rt = c.Rect;
            if (rt == null) continue;
            var hit = HitTargets(rt, world);
            if (hit != null) return hit;
        }

        return null;
    }

    /// <summary>
    /// The raycast targets of one overlay tree in hit order (later siblings before earlier ones, children before their
    /// parent), each with the canvases, groups and masks on its way down from the root. Built again whenever the UI
    /// trees change shape (activation, parents, sibling order, components), so a frame only looks at the graphics,
    /// not at every rectangle of the tree.
    /// </summary>
    internal sealed class RaycastTargets
    {
        internal int TreeVersion = -1;
        internal Target[] Items = new Target[4];
        internal int Count;
        internal Gate[] Gates = new Gate[4];
        internal int GateCount;
    }

    internal struct Target
    {
        public RectTransform Rect;
        public Graphic Graphic;
        public int FirstGate;
        public int EndGate;

        // The inverse of the placement, kept while the transform's version stands (it is bumped by any move of the
        // transform or above it once its placement has been worked out, as it is here): most frames no target moves.
        public bool Placed;
        public bool Invertible;
        public int Version;
        public Matrix4x4 Inverse;
    }

    /// <summary>A rectangle on the way down that can stop the hit: its own canvas, group or mask.</summary>
    internal struct Gate
    {
        public RectTransform Rect;
        public Canvas? Canvas;
        public CanvasGroup? Group;
        public RectMask? Mask;
    }

    private readonly List<Gate> _path = new();

    private GameObject? HitTargets(RectTransform root, Vector2 world)
    {
        var targets = root.RaycastTargets ??= new RaycastTargets();
        if (targets.TreeVersion != Engine.UiTreeVersion) Collect(root, targets);
        while (true)
        {
            bool stale = false;
            var hit = HitTargets(targets, world, ref stale);
            if (!stale) return hit;

            // A component was destroyed since the list was made: what is left of the object decides now.
            Collect(root, targets);
        }
    }

    private static GameObject? HitTargets(RaycastTargets targets, Vector2 world, ref bool stale)
    {
        var items = targets.Items;
        var gates = targets.Gates;
        for (int i = 0; i < targets.Count; i++)
        {
            ref var t = ref items[i];
            var g = t.Graphic;
            if (g.IsDestroyed)
            {
                stale = true;
                return null;
            }

            if (!g.Enabled || !g.RaycastTarget || !t.Rect.GameObject.ActiveInHierarchy) continue;
            bool blocks = true;
            bool open = true;
            for (int k = t.FirstGate; k < t.EndGate && open; k++)
            {
                ref var gate = ref gates[k];
                if (Destroyed(gate.Canvas) || Destroyed(gate.Group) || Destroyed(gate.Mask))
                {
                    stale = true;
                    return null;
                }

                if (gate.Canvas != null && !gate.Canvas.Enabled) open = false;
                else if (gate.Group is { } group) blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                if (open && gate.Mask is { Enabled: true } && !gate.Rect.ContainsWorldPoint(world)) open = false;
            }

            if (open && blocks && Contains(ref t, world)) return t.Rect.GameObject;
        }

        return null;
    }

    // As RectTransform.ContainsWorldPoint, with the inverse kept between frames.
    private static bool Contains(ref Target t, Vector2 world)
    {
        var transform = t.Rect.Transform;
        if (!t.Placed || t.Version != transform.Version)
        {
            t.Invertible = Matrix4x4.Invert(transform.LocalToWorld, out t.Inverse);
            t.Version = transform.Version;
            t.Placed = true;
        }

        if (!t.Invertible) return false;
        var p = Vector3.Transform(new Vector3(world, 0f), t.Inverse);
        return t.Rect.LocalRect.Contains(new Vector2(p.X, p.Y));
    }

    private static bool Destroyed(Component? c) => c != null && c.IsDestroyed;

    private void Collect(RectTransform root, RaycastTargets targets)
    {
        targets.TreeVersion = Engine.UiTreeVersion;
        targets.Count = 0;
        targets.GateCount = 0;
        _path.Clear();
        Collect(root, targets, _path);
    }

    // Visits the tree in the order a hit is looked for; inactive rectangles are left out, as activating one changes
    // the tree's shape.
    private static void Collect(RectTransform rt, RaycastTargets targets, List<Gate> path)
    {
        var obj = rt.GameObject;
        if (!obj.ActiveSelf) return;
        rt.CacheComponents();
        bool gated = rt.CanvasHere != null || rt.GroupHere != null || rt.MaskHere != null;
        if (gated) path.Add(new Gate { Rect = rt, Canvas = rt.CanvasHere, Group = rt.GroupHere, Mask = rt.MaskHere });
        var children = obj.Transform.ChildrenList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject.Rect;
            if (child != null) Collect(child, targets, path);
        }

        var g = rt.GraphicHere;
        if (g != null)
        {
            if (targets.GateCount + path.Count > targets.Gates.Length) Array.Resize(ref targets.Gates, Math.Max(targets.Gates.Length * 2, targets.GateCount + path.Count));
            int first = targets.GateCount;
            for (int i = 0; i < path.Count; i++) targets.Gates[targets.GateCount++] = path[i];
            if (targets.Count == targets.Items.Length) Array.Resize(ref targets.Items, targets.Items.Length * 2);
            targets.Items[targets.Count++] = new Target { Rect = rt, Graphic = g, FirstGate = first, EndGate = targets.GateCount };
        }

        if (gated) path.RemoveAt(path.Count - 1);
    }

    private void Route()
    {
        var input = Engine.Input;
        _data ??= new PointerEventData(Engine);
        var pos = input.MousePosition;
        _data.Position = pos;
        _data.Delta = input.MouseDelta;
        _data.ScrollDelta = 0f;

        var hover = RaycastNow(pos);
        HoverTarget = hover;
        _hoverClickHandler = FindHandler(hover, PointerEvent.Click);

        bool overUi;
        if (input.PointerDown)
        {
            if (_pressActive) EndPress(hover);
            BeginPress(pos, hover);
            overUi = _pressOnUi;
        }
        else if (_pressActive && input.PointerHeld)
        {
            MovePress(pos);
            overUi = _pressOnUi;
        }
        else if (_pressActive)
        {
            overUi = _pressOnUi;
            EndPress(hover);
        }
        else
        {
            _pressOnUi = false;
            overUi = hover != null;
        }

        input.PointerOverUi = overUi;

        if (input.ScrollDelta != 0f && hover != null)
        {
            var handler = FindHandler(hover, PointerEvent.Scroll);
            if (handler != null)
            {
                _data.ScrollDelta = input.ScrollDelta;
                Execute(handler, PointerEvent.Scroll);
            }
        }
    }

    private void BeginPress(Vector2 pos, GameObject? hit)
    {
        _pressActive = true;
        _pressOnUi = hit != null;
        _dragging = false;
        _eligibleForClick = hit != null;
        PressTarget = hit;
        _data!.PressPosition = pos;
        _data.PressTarget = hit;
        _data.Dragging = false;
        _pressHandler = FindHandler(hit, PointerEvent.Down) ?? FindHandler(hit, PointerEvent.Click);
        _dragHandler = FindHandler(hit, PointerEvent.Drag);
        if (_pressHandler != null) Execute(_pressHandler, PointerEvent.Down);
    }

    private void MovePress(Vector2 pos)
    {
        if (_dragHandler != null && !_dragging && Vector2.DistanceSquared(pos, _data!.PressPosition) >= DragThreshold * DragThreshold)
        {
            _dragging = true;
            _data.Dragging = true;
            Execute(_dragHandler, PointerEvent.BeginDrag);
            if (_pressHandler != null && _pressHandler != _dragHandler)
            {
                Execute(_pressHandler, PointerEvent.Up);
                _pressHandler = null;
                _eligibleForClick = false;
            }
        }

        if (_dragging && _dragHandler != null && _data!.Delta != Vector2.Zero) Execute(_dragHandler, PointerEvent.Drag);
    }

    private void EndPress(GameObject? hit)
    {
        var press = _pressHandler;
        if (press != null)
        {
            Execute(press, PointerEvent.Up);
            if (_eligibleForClick && FindHandler(hit, PointerEvent.Click) == press) Execute(press, PointerEvent.Click);
        }

        if (_dragging && _dragHandler != null) Execute(_dragHandler, PointerEvent.EndDrag);
        _pressActive = false;
        _dragging = false;
        _eligibleForClick = false;
        _pressHandler = null;
        _dragHandler = null;
        PressTarget = null;
        _data!.PressTarget = null;
        _data.Dragging = false;
    }

    private void ForgetHandlers()
    {
        _pressHandler = null;
        _dragHandler = null;
        _hoverClickHandler = null;
        _dragging = false;
        _eligibleForClick = false;
        PressTarget = null;
        HoverTarget = null;
    }

    /// <summary>The first object from <paramref name="start"/> up with a live behaviour handling <paramref name="kind"/>.</summary>
    private static GameObject? FindHandler(GameObject? start, PointerEvent kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && b.IsActiveAndEnabled && Handles(b, kind)) return t.GameObject;
            }
        }

        return null;
    }

    private static bool Handles(Behaviour b, PointerEvent kind) => kind switch
    {
        PointerEvent.Down => b is IPointerDownHandler,
        PointerEvent.Up => b is IPointerUpHandler,
        PointerEvent.Click => b is IPointerClickHandler,
        PointerEvent.BeginDrag => b is IBeginDragHandler,
        PointerEvent.Drag => b is IDragHandler,
        PointerEvent.EndDrag => b is IEndDragHandler,
        _ => b is IScrollHandler,
    };

    /// <summary>Sends one event to every live handler of it on <paramref name="obj"/>; a throwing handler is logged.</summary>
    private void Execute(GameObject obj, PointerEvent kind)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        var data = _data!;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEvent.Down: (b as IPointerDownHandler)?.OnPointerDown(data); break;
                    case PointerEvent.Up: (b as IPointerUpHandler)?.OnPointerUp(data); break;
                    case PointerEvent.Click: (b as IPointerClickHandler)?.OnPointerClick(data); break;
                    case PointerEvent.BeginDrag: (b as IBeginDragHandler)?.OnBeginDrag(data); break;
                    case PointerEvent.Drag: (b as IDragHandler)?.OnDrag(data); break;
                    case PointerEvent.EndDrag: (b as IEndDragHandler)?.OnEndDrag(data); break;
                    case PointerEvent.Scroll: (b as IScrollHandler)?.OnScroll(data); break;
                }
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"{b.GetType().Name}.On{kind} on '{obj.Name}'");
            }
        }
    }
}
