namespace Farm.Platform;

/// <summary>
/// The root of a UI tree. Its object carries the root <see cref="RectTransform"/>: on an overlay canvas that rectangle
/// covers the window, its transform is driven (position at the window's pivot point, uniform scale
/// <see cref="ScaleFactor"/>), so UI-world positions below it are window pixels from the bottom-left, y up. An overlay
/// canvas should be a root object. Canvases draw in ascending <see cref="SortingOrder"/> (equal orders: creation order),
/// later ones on top; a canvas nested under another canvas is only a group of its parent's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private UiSystem? _system;
    private int _sortingOrder;

    /// <summary>Drawing and hit order among root canvases; higher is on top.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            _system?.SortingChanged();
        }
    }

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            GetComponent<RectTransform>()?.MarkDirty();
        }
    }

    /// <summary>World-space canvases only: the renderer turns the canvas to face the camera, about its pivot.</summary>
    public bool Billboard;

    /// <summary>Pixels per canvas unit: the scaler's factor on an overlay canvas with a <see cref="CanvasScaler"/>, else 1.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode != CanvasRenderMode.ScreenSpaceOverlay) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            return scaler == null ? 1f : scaler.ScaleFactor;
        }
    }

    /// <summary>The canvas's own rectangle.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException($"Canvas '{Name}' has no RectTransform.");

    /// <summary>False for a canvas nested in another canvas's tree.</summary>
    public bool IsRootCanvas => Rect?.ParentRect == null;

    internal RectTransform? Rect => GameObject.Rect;

    protected override void OnEnable()
    {
        _system = UiSystem.Of(Engine);
        _system.Register(this);
    }

    protected override void OnDisable() => _system?.Unregister(this);
}
