using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// A vertical list that scrolls: <see cref="Content"/> (a direct child of <see cref="Viewport"/>, which carries a
/// <see cref="RectMask"/>) moves up and down under the pointer's drag and the mouse wheel, clamped so that it never
/// leaves a gap at the top or the bottom (no elastic overshoot). Content shorter than the viewport sits at the top.
/// The scroll view's own object needs a raycast-target graphic (it may be transparent) so drags between rows reach it;
/// a drag that starts on a button in the list scrolls and cancels that button's click.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float Epsilon = 1e-3f;
    private UiSystem? _system;
    private Vector2 _dragStart;

    public RectTransform? Viewport;

    public RectTransform? Content;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity = 100f;

    public bool IsDragging { get; private set; }

    /// <summary>1 shows the top of the content, 0 its bottom; values outside are clamped. 1 when everything fits.</summary>
    public float NormalizedPosition
    {
        get
        {
            if (!Bounds(out float vMin, out float vMax, out float cMin, out float cMax)) return 1f;
            float hidden = (cMax - cMin) - (vMax - vMin);
            return hidden <= Epsilon ? 1f : Math.Clamp((vMin - cMin) / hidden, 0f, 1f);
        }
        set
        {
            if (!Bounds(out float vMin, out float vMax, out float cMin, out float cMax)) return;
            float n = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            float hidden = (cMax - cMin) - (vMax - vMin);
            float shift = hidden <= Epsilon ? vMax - cMax : vMin - n * hidden - cMin;
            Move(shift);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null) return;
        IsDragging = true;
        _dragStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content == null) return;
        float scale = PixelsPerUnit();
        float dy = (eventData.WorldPosition.Y - eventData.WorldPressPosition.Y) / scale;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, _dragStart.Y + dy);
        Clamp();
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        Move(-eventData.ScrollDelta * ScrollSensitivity);
        Clamp();
    }

    /// <summary>Pulls the content back inside its limits (after a drag, a wheel step, or a change of its size).</summary>
    public void Clamp()
    {
        if (!Bounds(out float vMin, out float vMax, out float cMin, out float cMax)) return;
        float hidden = (cMax - cMin) - (vMax - vMin);
        float shift;
        if (hidden <= Epsilon) shift = vMax - cMax;
        else if (cMax < vMax) shift = vMax - cMax;
        else if (cMin > vMin) shift = vMin - cMin;
        else return;
        Move(shift);
    }

    protected override void OnEnable()
    {
        _system = UiSystem.Of(Engine);
        _system.Register(this);
    }

    protected override void OnDisable()
    {
        IsDragging = false;
        _system?.Unregister(this);
    }

    private void Move(float dy)
    {
        if (Content == null || MathF.Abs(dy) < Epsilon) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(p.X, p.Y + dy);
    }

    private float PixelsPerUnit()
    {
        float s = Viewport?.Transform.LossyScale.Y ?? 1f;
        return s == 0f ? 1f : s;
    }

    /// <summary>The vertical extents of viewport and content in the viewport's own space.</summary>
    private bool Bounds(out float vMin, out float vMax, out float cMin, out float cMax)
    {
        vMin = vMax = cMin = cMax = 0f;
        if (Viewport == null || Content == null || Viewport.IsDestroyed || Content.IsDestroyed) return false;
        var view = Viewport.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        if (!Matrix4x4.Invert(Viewport.Transform.LocalToWorld, out var inv)) return false;
        cMin = float.MaxValue;
        cMax = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float y = Vector3.Transform(corners[i], inv).Y;
            cMin = MathF.Min(cMin, y);
            cMax = MathF.Max(cMax, y);
        }

        vMin = view.Y;
        vMax = view.YMax;
        return true;
    }
}
