using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Farm.Desktop.Rendering;

/// <summary>
/// One TTF loaded at a large size from an explicit character list (Latin with every Vietnamese letter and tone
/// mark, and the HUD's symbols), mip-mapped so it scales down cleanly; glyph lookups go through a table.
/// </summary>
internal sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    public const int BaseSize = 56;

    private readonly Font _font;
    private readonly int[] _bmpIndex = new int[0x10000];
    private readonly Dictionary<int, int> _astral = new();
    private readonly int _fallback;

    public FontFace(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file missing: {path}", path);
        var codepoints = Charset.Codepoints;
        _font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (_font.GlyphCount == 0 || _font.Texture.Id == 0) throw new InvalidOperationException($"Font could not be loaded: {path}");
        var texture = _font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _font.Texture = texture;
        Array.Fill(_bmpIndex, -1);
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            int cp = _font.Glyphs[i].Value;
            if (cp < 0x10000) _bmpIndex[cp] = i;
            else _astral[cp] = i;
        }

        _fallback = Index('?');
    }

    public Font Font => _font;

    /// <summary>Glyph slot of a codepoint; '?' for characters outside the loaded set.</summary>
    public int Index(int codepoint)
    {
        int i = codepoint < 0x10000 ? (codepoint >= 0 ? _bmpIndex[codepoint] : -1) : _astral.GetValueOrDefault(codepoint, -1);
        return i >= 0 ? i : _fallback;
    }

    public bool Has(int codepoint) => codepoint < 0x10000 ? codepoint >= 0 && _bmpIndex[codepoint] >= 0 : _astral.ContainsKey(codepoint);

    public float Advance(int codepoint, float size)
    {
        int i = Index(codepoint);
        if (i < 0) return 0f;
        var g = _font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
        return adv * size / BaseSize;
    }

    /// <summary>Draws one glyph with its cell's top-left at <paramref name="pos"/>.</summary>
    public void DrawGlyph(int codepoint, Vector2 pos, float size, RlColor color)
    {
        if (codepoint == ' ' || codepoint == '\t') return;
        int i = Index(codepoint);
        if (i < 0) return;
        Raylib.DrawTextCodepoint(_font, _font.Glyphs[i].Value, pos, size, color);
    }

    public void Dispose() => Raylib.UnloadFont(_font);
}
