namespace Farm.Desktop.Rendering;

/// <summary>The game's typefaces, loaded once: a regular and a bold face of one family that covers Vietnamese.</summary>
internal sealed class FontLibrary
{
    private static (string Folder, Task<FontFace> Regular, Task<FontFace> Bold)? s_preload;

    public FontLibrary(string folder)
    {
        var preload = s_preload;
        s_preload = null;
        if (preload is { } p && p.Folder == folder)
        {
            Regular = p.Regular.GetAwaiter().GetResult();
            Bold = p.Bold.GetAwaiter().GetResult();
            return;
        }

        Regular = new FontFace(Path.Combine(folder, "DejaVuSans.ttf"));
        Bold = new FontFace(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
    }

    /// <summary>
    /// Starts rasterising both faces (and the bold face's outlines) on worker threads, so that the quarter of a second
    /// it takes passes while the window opens; the next library made for <paramref name="folder"/> takes them.
    /// </summary>
    public static void Preload(string folder)
    {
        var regular = Task.Run(() => new FontFace(Path.Combine(folder, "DejaVuSans.ttf")));
        var bold = Task.Run(() =>
        {
            var face = new FontFace(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
            face.BakeOutline(GameFonts.DefaultOutlineShare, UiAtlas.Width);
            return face;
        });
        s_preload = (folder, regular, bold);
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
