using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// The UI of one engine: it knows the enabled canvases, routes the primary pointer to widgets, steers the floating
/// joysticks and lays the rectangles out.
/// <para>Each frame: in <c>PreUpdate</c> (right after input) the layout is brought up to date, the pointer is routed
/// (<see cref="Input.PointerOverUi"/> set) and the joysticks step; in <c>LateUpdate</c> (after the behaviours' late
/// step) vertical layouts run, scroll views clamp, the layout is brought up to date again and button tints are applied,
/// so the renderer reads a finished UI.</para>
/// <para>Found with <see cref="Of"/>, which adds it on first use; a host may call it at start-up so it exists before
/// any frame.</para>
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<Button> _buttons = new();
    private readonly List<ScrollView> _scrollViews = new();
    private readonly List<VerticalLayout> _layouts = new();
    private readonly List<FloatingJoystick> _joysticks = new();
    private readonly List<WorldText> _worldTexts = new();

    // What the root list was last sorted from, canvas by canvas: the list is only sorted again when one of these, or
    // the set of canvases, changes (several times a frame otherwise, over every world label of the colony).
    private RootKey[] _rootKeys = Array.Empty<RootKey>();
    private int _canvasVersion;
    private int _rootsVersion = -1;
    private int _rootsTrees = -1;

    // The tree and canvas versions and the window size the last full layout pass saw.
    private int _laidOutTrees = -1;
    private int _laidOutCanvases = -1;
    private Vector2 _laidOutScreen;

    private struct RootKey
    {
        public bool Root;
        public int Order;
        public long Id;
    }

    /// <summary>After cameras and other systems in every section.</summary>
    public override int Order => 100;

    /// <summary>The engine's UI system, added on first use.</summary>
    public static UiSystem Of(Engine engine) => engine.GetSystem<UiSystem>() ?? engine.AddSystem(new UiSystem());

    /// <summary>
    /// Replaces the main camera's projection: a world point to window pixels (top-left, y down) with the depth in front
    /// of the camera in z, as <see cref="Camera.WorldToScreenPoint(Vector3)"/> gives; null when it cannot project.
    /// </summary>
    public Func<Vector3, Vector3?>? WorldToScreen { get; set; }

    /// <summary>
    /// A world point in window pixels with its depth in z (negative behind the camera), through <see cref="WorldToScreen"/>
    /// when set, else the main camera; null when there is neither.
    /// </summary>
    public Vector3? WorldToScreenPoint(Vector3 world)
    {
        if (WorldToScreen != null) return WorldToScreen(world);
        return Camera.Main(Engine)?.WorldToScreenPoint(world);
    }

    /// <summary>
    /// A world point in the overlay's UI-world space (pixels from the bottom-left, y up), where an overlay element placed
    /// with <c>Transform.Position</c> covers it; z is the depth. Null without a projection.
    /// </summary>
    public Vector3? WorldToUiPoint(Vector3 world)
    {
        if (WorldToScreenPoint(world) is not { } s) return null;
        return new Vector3(s.X, Engine.ScreenSize.Y - s.Y, s.Z);
    }

    /// <summary>Root canvases of both kinds, in drawing order (ascending sorting order, then creation order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            RebuildRoots();
            return _roots;
        }
    }

    /// <summary>Enabled world texts on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<WorldText> WorldTexts => _worldTexts;

    /// <summary>A window-pixel point (top-left, y down) in UI-world space (bottom-left, y up).</summary>
    public Vector2 WindowToWorld(Vector2 windowPixel) => new(windowPixel.X, Engine.ScreenSize.Y - windowPixel.Y);

    /// <summary>A UI-world point in window pixels.</summary>
    public Vector2 WorldToWindow(Vector2 world) => new(world.X, Engine.ScreenSize.Y - world.Y);

    /// <summary>Brings every active rectangle under an enabled canvas up to date now.</summary>
    public void Layout()
    {
        // While no UI tree has changed shape, every rectangle is as the last pass left it (the setters, the scalers'
        // included, lay out at once): only a new window size can still move the roots, and with them the trees.
        var screen = Engine.ScreenSize;
        if (_laidOutTrees == Engine.UiTreeVersion && _laidOutCanvases == _canvasVersion && _laidOutScreen == screen) return;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var rt = _canvases[i].Rect;
            if (rt != null) RefreshTree(rt);
        }

        _laidOutTrees = Engine.UiTreeVersion;
        _laidOutCanvases = _canvasVersion;
        _laidOutScreen = screen;
    }

    protected internal override void PreUpdate()
    {
        RebuildRoots();
        Layout();
        Route();
        bool free = !_pressOnUi;
        for (int i = 0; i < _joysticks.Count; i++)
        {
            if (_joysticks[i].Step(Engine.Input, free)) free = false;
        }
    }

    protected internal override void LateUpdate()
    {
        for (int i = 0; i < _layouts.Count; i++) _layouts[i].Apply();
        for (int i = 0; i < _scrollViews.Count; i++)
        {
            if (!_scrollViews[i].IsDragging) _scrollViews[i].Clamp();
        }

        RebuildRoots();
        Layout();
        ApplyTints();
    }

    protected internal override void SceneUnloaded(Scene scene) => ForgetHandlers();

    internal void Register(Canvas c)
    {
        if (AddOnce(_canvases, c)) _canvasVersion++;
    }

    internal void Unregister(Canvas c)
    {
        if (_canvases.Remove(c)) _canvasVersion++;
    }

    internal void SortingChanged() => _canvasVersion++;

    internal void Register(Button b) => AddOnce(_buttons, b);

    internal void Unregister(Button b) => _buttons.Remove(b);

    internal void Register(ScrollView s) => AddOnce(_scrollViews, s);

    internal void Unregister(ScrollView s) => _scrollViews.Remove(s);

    internal void Register(VerticalLayout l) => AddOnce(_layouts, l);

    internal void Unregister(VerticalLayout l) => _layouts.Remove(l);

    internal void Register(FloatingJoystick j) => AddOnce(_joysticks, j);

    internal void Unregister(FloatingJoystick j) => _joysticks.Remove(j);

    internal void Register(WorldText t) => AddOnce(_worldTexts, t);

    internal void Unregister(WorldText t) => _worldTexts.Remove(t);

    private static bool AddOnce<T>(List<T> list, T item) where T : class
    {
        if (list.Contains(item)) return false;
        list.Add(item);
        return true;
    }

    /// <summary>Product of the canvas-group alphas from <paramref name="t"/> up (stopping at a group that ignores its parents).</summary>
    internal static float GroupAlpha(Transform t)
    {
        float alpha = 1f;
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            alpha *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }

        return alpha;
    }

    /// <summary>False when a canvas group from <paramref name="t"/> up forbids interaction.</summary>
    internal static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }

        return true;
    }

    private void RebuildRoots()
    {
        // Whether a canvas is a root changes only with the shape of the UI trees.
        if (_rootsVersion == _canvasVersion && _rootsTrees == Engine.UiTreeVersion) return;
        _rootsTrees = Engine.UiTreeVersion;
        int n = _canvases.Count;
        bool same = _rootsVersion == _canvasVersion;
        if (_rootKeys.Length < n) Array.Resize(ref _rootKeys, Math.Max(n, _rootKeys.Length * 2));
        for (int i = 0; i < n; i++)
        {
            var c = _canvases[i];
            var key = new RootKey { Root = c.IsRootCanvas, Order = c.SortingOrder, Id = c.Id };
            ref var old = ref _rootKeys[i];
            if (old.Root == key.Root && old.Order == key.Order && old.Id == key.Id) continue;
            old = key;
            same = false;
        }

        if (same) return;
        _rootsVersion = _canvasVersion;
        _roots.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = _canvases[i];
            if (!_rootKeys[i].Root) continue;
            int at = _roots.Count;
            while (at > 0 && Before(c, _roots[at - 1])) at--;
            _roots.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Id < b.Id);

    private static void RefreshTree(RectTransform rt, bool parentFresh = false)
    {
        rt.Refresh(parentFresh);
        var children = rt.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf) continue;
            var child = go.Rect;
            if (child != null) RefreshTree(child, parentFresh: true);
        }
    }

    private void ApplyTints()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            var obj = b.GameObject;
            SelectionState state;
            if (!b.IsInteractable()) state = SelectionState.Disabled;
            else if (_pressHandler == obj) state = _hoverClickHandler == obj ? SelectionState.Pressed : SelectionState.Normal;
            else if (!_pressActive && _hoverClickHandler == obj) state = SelectionState.Highlighted;
            else state = SelectionState.Normal;
            b.ApplyState(state);
        }
    }
}
