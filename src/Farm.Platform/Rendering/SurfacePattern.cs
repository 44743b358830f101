namespace Farm.Platform;

/// <summary>A small procedural texture painted over a material's base colour, in world units so it tiles across scaled parts.</summary>
public enum SurfacePattern
{
    None,
    /// <summary>Squares of the base and pattern colours (paving, tiles).</summary>
    Checker,
    /// <summary>Bands along X (planks, field rows).</summary>
    Stripes,
    /// <summary>Soft blotches (grass, soil).</summary>
    Noise,
}
