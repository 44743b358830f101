using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle; a root <see cref="Canvas"/> is the outermost one.
/// <para>Units are canvas units with y up. <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are points of the parent
/// rectangle (0, 0 its bottom-left, 1, 1 its top-right); the rectangle's size is the anchors' span plus
/// <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> is the offset of the <see cref="Pivot"/> from the anchor
/// reference point (the anchors' span interpolated by the pivot).</para>
/// <para>The result lives in the object's <see cref="Transform"/>: its local x, y is the pivot relative to the parent's
/// pivot, and its local scale and rotation act about the pivot (so scaling a panel scales its children). Writing the
/// transform, as a tween of <c>Position</c> does, moves <see cref="AnchoredPosition"/> with it. When a RectTransform
/// joins an object, the object's local x, y becomes its anchored position.</para>
/// <para>On an overlay canvas, UI-world positions (<c>Transform.Position</c>) are pixels from the bottom-left corner of
/// the window, y up. Window pixels (the <c>Screen…</c> members, like <see cref="Input.MousePosition"/>) count from the
/// top-left corner, y down.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Unset = new(float.NaN, float.NaN);

    private Vector2 _anchorMin = Anchor.Center;
    private Vector2 _anchorMax = Anchor.Center;
    private Vector2 _pivot = Anchor.Center;
    private Vector2 _anchored;
    private Vector2 _sizeDelta = new(100f, 100f);

    private Vector2 _size;
    private Vector2 _offset;
    private Vector2 _written = Unset;
    private bool _adopted;
    private bool _dirty = true;
    private int _layoutVersion;
    private int _parentStamp = -1;
    private bool _parentKnown;
    private Transform? _parentTransform;
    private RectTransform? _parentRect;

    private int _componentCount = -1;
    private Vector2 _rootScreen = Unset;
    private Vector2 _rootReference;
    private float _rootMatch = float.NaN;

    internal Canvas? CanvasHere;
    internal CanvasScaler? ScalerHere;
    internal Graphic? GraphicHere;
    internal RectMask? MaskHere;
    internal CanvasGroup? GroupHere;

    /// <summary>On a root canvas's rectangle: what a pointer can hit in its tree, in hit order.</summary>
    internal UiSystem.RaycastTargets? RaycastTargets;

    /// <summary>Lower-left anchor in the parent rectangle (0 … 1 on each axis).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            Refresh();
            _anchorMin = value;
            Relayout(pivotMoved: false);
        }
    }

    /// <summary>Upper-right anchor in the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            Refresh();
            _anchorMax = value;
            Relayout(pivotMoved: false);
        }
    }

    /// <summary>The point of this rectangle that is placed, scaled about and rotated about (0 … 1 on each axis).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            Refresh();
            _pivot = value;
            Relayout(pivotMoved: true);
        }
    }

    /// <summary>Size beyond the anchors' span: the full size when both anchors are equal, an inset when negative.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            Refresh();
            _sizeDelta = value;
            Relayout(pivotMoved: false);
        }
    }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Refresh();
            SyncFromTransform();
            return _anchored;
        }
        set
        {
            Refresh();
            _anchored = value;
            WriteTransform();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * _pivot;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin, canvas units, before the transform's scale.</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return LocalRect;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return _size;
        }
    }

    /// <summary>The root canvas this rectangle is laid out in, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            var root = Root;
            root.CacheComponents();
            return root.CanvasHere;
        }
    }

    /// <summary>Bounds in the root canvas's units, measured from its bottom-left corner (scale and rotation included).</summary>
    public Rect CanvasRect
    {
        get
        {
            var root = Root;
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            if (!Matrix4x4.Invert(root.Transform.LocalToWorld, out var inv)) return default;
            var origin = root.LocalRect.Min;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(corners[i], inv);
                var q = new Vector2(p.X, p.Y) - origin;
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }

            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Bounds in window pixels (from the top-left, y down), scale and rotation included. Overlay canvases only.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Screen-space rotation in degrees, clockwise as seen on the window (the wheel's spin).</summary>
    public float ScreenRotationDegrees
    {
        get
        {
            Refresh();
            var right = Vector3.TransformNormal(Vector3.UnitX, Transform.LocalToWorld);
            return -MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        }
    }

    /// <summary>Writes the four corners in UI-world space: bottom-left, top-left, top-right, bottom-right of the rectangle.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        Refresh();
        var m = Transform.LocalToWorld;
        var r = LocalRect;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>Writes the four corners in window pixels, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        GetWorldCorners(world);
        float h = Engine.ScreenSize.Y;
        for (int i = 0; i < 4; i++) corners[i] = new Vector2(world[i].X, h - world[i].Y);
    }

    /// <summary>A point of the rectangle's own space (pivot at the origin) in window pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        Refresh();
        var w = Vector3.Transform(new Vector3(local, 0f), Transform.LocalToWorld);
        return new Vector2(w.X, Engine.ScreenSize.Y - w.Y);
    }

    /// <summary>True when a window-pixel point lies on the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 windowPixel)
    {
        Refresh();
        return ContainsWorldPoint(new Vector2(windowPixel.X, Engine.ScreenSize.Y - windowPixel.Y));
    }

    /// <summary>Sets both anchors to one point and the size, keeping the pivot: a fixed-size element.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Stretches over the parent between two anchors with edge insets (positive insets move the edges inwards).</summary>
    public void Stretch(Vector2 anchorMin, Vector2 anchorMax, Vector2 insetMin = default, Vector2 insetMax = default)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        SizeDelta = -(insetMin + insetMax);
        AnchoredPosition = insetMin - (insetMin + insetMax) * _pivot;
    }

    internal Rect LocalRect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    internal RectTransform? ParentRect
    {
        get
        {
            RefreshParent();
            return _parentRect;
        }
    }

    private RectTransform Root
    {
        get
        {
            var r = this;
            for (var p = r.ParentRect; p != null; p = p.ParentRect) r = p;
            return r;
        }
    }

    /// <summary>Point test in UI-world space against the current layout (no refresh).</summary>
    internal bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(world, 0f), inv);
        return LocalRect.Contains(new Vector2(p.X, p.Y));
    }

    internal void CacheComponents()
    {
        var comps = GameObject.Components;
        if (comps.Count == _componentCount && !Stale(CanvasHere) && !Stale(ScalerHere) && !Stale(GraphicHere)
            && !Stale(MaskHere) && !Stale(GroupHere)) return;
        _componentCount = comps.Count;
        CanvasHere = null;
        ScalerHere = null;
        GraphicHere = null;
        MaskHere = null;
        GroupHere = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas canvas: CanvasHere ??= canvas; break;
                case CanvasScaler scaler: ScalerHere ??= scaler; break;
                case Graphic graphic: GraphicHere ??= graphic; break;
                case RectMask mask: MaskHere ??= mask; break;
                case CanvasGroup group: GroupHere ??= group; break;
            }
        }
    }

    private static bool Stale(Component? c) => c != null && c.IsDestroyed;

    private void RefreshParent()
    {
        var pt = Transform.Parent;
        if (_parentKnown && pt == _parentTransform && (_parentRect != null || pt == null) && !Stale(_parentRect)) return;
        var pr = pt?.GameObject.Rect;
        if (!_parentKnown || pt != _parentTransform || pr != _parentRect)
        {
            _parentKnown = true;
            _parentTransform = pt;
            _parentRect = pr;
            _dirty = true;
        }
    }

    /// <summary>
    /// Brings size, offset and the transform up to date with the parent chain; cheap when nothing changed.
    /// <paramref name="parentFresh"/>: the caller has just refreshed the parent (a walk down the tree), so the chain
    /// above need not be climbed again for every widget.
    /// </summary>
    internal void Refresh(bool parentFresh = false)
    {
        CacheComponents();
        bool parentChanged = !_parentKnown || Transform.Parent != _parentTransform;
        RefreshParent();
        var parent = _parentRect;
        if (parent == null && CanvasHere != null)
        {
            RefreshAsRoot();
            return;
        }

        Vector2 parentSize = default;
        Vector2 parentPivot = default;
        int stamp = 0;
        if (parent != null)
        {
            if (!parentFresh) parent.Refresh();
            parentSize = parent._size;
            parentPivot = parent._pivot;
            stamp = parent._layoutVersion;
        }

        if (!_dirty && stamp == _parentStamp) return;

        // A tween may have moved the transform under the old layout; a new parent means the local position already
        // belongs to the new one.
        if (!parentChanged) SyncFromTransform();
        var aMin = parentSize * _anchorMin;
        var aMax = parentSize * _anchorMax;
        var size = aMax - aMin + _sizeDelta;
        _offset = aMin + (aMax - aMin) * _pivot - parentPivot * parentSize;
        if (size != _size)
        {
            _size = size;
            _layoutVersion++;
        }

        _dirty = false;
        _parentStamp = stamp;
        SyncFromTransform();
        WriteTransform();
    }

    private void RefreshAsRoot()
    {
        var canvas = CanvasHere!;
        Vector2 size;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            var screen = Engine.ScreenSize;
            var reference = ScalerHere?.ReferenceResolution ?? Vector2.Zero;
            float match = ScalerHere?.MatchWidthOrHeight ?? -1f;
            if (!_dirty && screen == _rootScreen && reference == _rootReference && match == _rootMatch) return;
            _rootScreen = screen;
            _rootReference = reference;
            _rootMatch = match;
            float scale = canvas.ScaleFactor;
            size = screen / scale;
            var t = Transform;
            var position = new Vector3(screen * _pivot, 0f);
            if (t.LocalPosition != position) t.LocalPosition = position;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            var s = new Vector3(scale);
            if (t.LocalScale != s) t.LocalScale = s;
        }
        else
        {
            if (!_dirty) return;
            size = _sizeDelta;
        }

        if (size != _size)
        {
            _size = size;
            _layoutVersion++;
        }

        _dirty = false;
    }

    /// <summary>Forces a recomputation at the next access (the canvas's mode changed).</summary>
    internal void MarkDirty()
    {
        _dirty = true;
        _rootScreen = Unset;
        Engine.UiTreeVersion++;
    }

    /// <summary>Recomputes this rectangle and everything below it now.</summary>
    internal void RelayoutTree() => Relayout(pivotMoved: false);

    private void Relayout(bool pivotMoved)
    {
        _dirty = true;
        _rootScreen = Unset;
        if (pivotMoved) _layoutVersion++;
        Refresh();
        RefreshChildren(Transform);
    }

    private static void RefreshChildren(Transform t)
    {
        var children = t.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child == null) continue;
            child.Refresh();
            RefreshChildren(child.Transform);
        }
    }

    private void SyncFromTransform()
    {
        var lp = Transform.LocalPosition;
        if (!_adopted)
        {
            _adopted = true;
            _anchored = new Vector2(lp.X, lp.Y);
            return;
        }

        if (lp.X == _written.X && lp.Y == _written.Y) return;
        _anchored = new Vector2(lp.X, lp.Y) - _offset;
        _written = new Vector2(lp.X, lp.Y);
    }

    private void WriteTransform()
    {
        var xy = _anchored + _offset;
        var lp = Transform.LocalPosition;
        if (lp.X != xy.X || lp.Y != xy.Y) Transform.LocalPosition = new Vector3(xy, lp.Z);
        _written = xy;
    }
}
