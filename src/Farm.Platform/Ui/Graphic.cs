namespace Farm.Platform;

/// <summary>
/// Something a canvas draws: an <see cref="Image"/> or a <see cref="Text"/>, on an object with a
/// <see cref="RectTransform"/>. Disabling it hides it and stops it taking presses.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The graphic's own colour.</summary>
    public Color Color = Color.White;

    /// <summary>Whether a press on it is taken (and blocks what lies below).</summary>
    public bool RaycastTarget = true;

    /// <summary>A tint set by a <see cref="Button"/> for its state; multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The rectangle it is drawn in.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{Name}' has no RectTransform.");

    /// <summary>Colour × tint, with alpha multiplied by the alphas of the canvas groups above it.</summary>
    public Color GetDrawColor()
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * UiSystem.GroupAlpha(Transform));
    }
}
