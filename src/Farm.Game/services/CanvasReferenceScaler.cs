namespace Farm;

/// <summary>
/// Fits the canvas scaler on its object to the screen's shape before its first frame: on a screen at least as tall as
/// 16:9 the reference height grows to the screen's ratio (the reference width is kept); on a squatter screen the
/// scaler matches the height instead.
/// </summary>
public sealed class CanvasReferenceScaler : Behaviour
{
    public CanvasScaler? cs;

    protected override void Start()
    {
        cs = GetComponent<CanvasScaler>();
        if (cs == null) return;
        var screen = Engine.ScreenSize;
        // A window with no area yet (minimised) has no shape to fit.
        if (screen.X <= 0f || screen.Y <= 0f) return;
        float w0 = cs.ReferenceResolution.X;
        float r = screen.Y / screen.X;
        if ((double)r >= 1.777) cs.ReferenceResolution = new Vector2(w0, w0 * r);
        else cs.MatchWidthOrHeight = 1f;
    }

    /// <summary>The scaler's current reference resolution.</summary>
    public Vector2 GetScreenReferenceResolution() => cs?.ReferenceResolution ?? Vector2.Zero;
}
