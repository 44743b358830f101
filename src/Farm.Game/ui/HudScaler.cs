namespace Farm;

/// <summary>
/// Keeps the whole 1080 × 1920 layout on screen whatever the window's shape: a window wider than the layout scales
/// by its height, a narrower one by its width, so a portrait window and a landscape fullscreen both show every panel.
/// </summary>
public sealed class HudScaler : Behaviour
{
    public CanvasScaler? scaler;

    protected override void Awake()
    {
        scaler ??= GetComponent<CanvasScaler>();
        Update();
    }

    protected override void Update()
    {
        if (scaler == null) return;
        var screen = Engine.ScreenSize;
        var reference = scaler.ReferenceResolution;
        if (screen.Y <= 0f || reference.Y <= 0f) return;
        scaler.MatchWidthOrHeight = screen.X / screen.Y > reference.X / reference.Y ? 1f : 0f;
    }
}
