using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Scales an overlay canvas with the window: the UI is authored against <see cref="ReferenceResolution"/> and
/// scaled by a blend, in log space, of the width ratio and the height ratio, weighted by
/// <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height). Both values may change at run time.
/// </summary>
public sealed class CanvasScaler : Component
{
    private float _match;
    private Vector2 _reference = new(1080f, 1920f);

    /// <summary>The resolution the layout is authored for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (value == _reference) return;
            _reference = value;
            Changed();
        }
    }

    /// <summary>0 … 1: 0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            float match = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

            // Scalers set every frame (to follow the window's shape) must not re-lay the canvas out each time.
            if (match == _match) return;
            _match = match;
            Changed();
        }
    }

    /// <summary>Pixels per canvas unit for the engine's current screen size.</summary>
    public float ScaleFactor => ComputeScaleFactor(Engine.ScreenSize, _reference, _match);

    // Re-lays the canvas out at once, so that transforms read later in the same frame (in Start) are current.
    private void Changed()
    {
        if (Id == 0) return;
        GetComponent<RectTransform>()?.RelayoutTree();
    }

    /// <summary>2 ^ lerp(log2(screen.x / ref.x), log2(screen.y / ref.y), match); 1 for a degenerate size.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Math.Clamp(match, 0f, 1f));
    }
}
