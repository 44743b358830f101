namespace Farm.Platform;

/// <summary>
/// A font by name, which the desktop layer maps to a font file. <see cref="Outline"/> marks the outlined variant of a
/// face (the game switches between plain and outlined fonts per language); the renderer draws its outline.
/// </summary>
public sealed class FontAsset
{
    public FontAsset(string name, bool outline = false)
    {
        Name = name;
        Outline = outline;
    }

    /// <summary>The font used when a text names none.</summary>
    public static readonly FontAsset Default = new("Default");

    public string Name { get; }

    public bool Outline { get; }

    public override string ToString() => Outline ? Name + " (outline)" : Name;
}
