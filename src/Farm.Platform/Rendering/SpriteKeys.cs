namespace Farm.Platform;

/// <summary>
/// Drawing keys of the pictures the desktop renderer paints itself (use with <c>Sprite.Procedural(key)</c>).
/// Each is a white shape on transparent, tinted by the image's colour; <see cref="Rounded"/> and <see cref="Pill"/>
/// keep their corner radius when stretched. Unknown keys draw as a plain rectangle.
/// </summary>
public static class SpriteKeys
{
    public const string Square = "square";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Rounded = "rounded";
    public const string Pill = "pill";
    public const string Star = "star";
    public const string Coin = "coin";
    public const string Arrow = "arrow";
    public const string Check = "check";
    public const string Cross = "cross";
    public const string Heart = "heart";
    public const string Diamond = "diamond";
    /// <summary>A soft round glow fading to transparent (highlights, flashes).</summary>
    public const string Glow = "glow";

    /// <summary>Every key the renderer knows.</summary>
    public static readonly string[] All = { Square, Circle, Ring, Rounded, Pill, Star, Coin, Arrow, Check, Cross, Heart, Diamond, Glow };

    /// <summary>True for the keys drawn as nine slices (corners kept, middle stretched).</summary>
    public static bool IsNineSlice(string? key) => key is Rounded or Pill;
}
