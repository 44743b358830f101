namespace Farm.Platform;

/// <summary>
/// How a surface looks: a base colour (its alpha is the surface's opacity), an optional procedural pattern, and
/// whether it is lit. Materials are values: two equal materials are drawn as one batch, so vary one with
/// <c>with { … }</c> rather than keeping a mutable copy per object.
/// </summary>
public sealed record Material
{
    public Material()
    {
    }

    public Material(Color baseColor) => BaseColor = baseColor;

    public Color BaseColor { get; init; } = Color.White;

    public SurfacePattern Pattern { get; init; }

    /// <summary>Second colour of the pattern.</summary>
    public Color PatternColor { get; init; } = Color.Black;

    /// <summary>Size of one pattern cell in world units.</summary>
    public float PatternScale { get; init; } = 1f;

    /// <summary>Drawn at full brightness, ignoring the light (glows, markers, effects).</summary>
    public bool Unlit { get; init; }

    public bool IsTransparent => BaseColor.A < 0.999f;

    public static Material Solid(Color color) => new(color);

    public static Material Glow(Color color) => new(color) { Unlit = true };

    public static Material Patterned(Color color, SurfacePattern pattern, Color patternColor, float scale = 1f) =>
        new(color) { Pattern = pattern, PatternColor = patternColor, PatternScale = scale };
}
