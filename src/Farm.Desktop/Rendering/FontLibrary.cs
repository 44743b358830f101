namespace Farm.Desktop.Rendering;

/// <summary>The game's typefaces, loaded once: a regular and a bold face of one family that covers Vietnamese.</summary>
internal sealed class FontLibrary : IDisposable
{
    public FontLibrary(string folder)
    {
        Regular = new FontFace(Path.Combine(folder, "DejaVuSans.ttf"));
        Bold = new FontFace(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
