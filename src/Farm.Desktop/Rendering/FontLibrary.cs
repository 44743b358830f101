namespace Farm.Desktop.Rendering;

/// <summary>The game's typefaces, loaded once: a regular and a bold face of one family that covers Vietnamese.</summary>
internal sealed class FontLibrary
{
    public FontLibrary(string folder)
    {
        Regular = new FontFace(Path.Combine(folder, "DejaVuSans.ttf"));
        Bold = new FontFace(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    /// <summary>The face of a font asset: the bold face for the game's fonts, the regular one for names asking for it.</summary>
    public FontFace For(FontAsset? font)
    {
        var name = font?.Name;
        return name != null && (name.Contains("Regular", StringComparison.OrdinalIgnoreCase) || name.Contains("Light", StringComparison.OrdinalIgnoreCase))
            ? Regular
            : Bold;
    }
}
