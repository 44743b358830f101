using Raylib_cs;
using Image = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;

namespace Farm.Desktop.Rendering;

/// <summary>
/// One TTF rasterised at a large size from an explicit character list (Latin with every Vietnamese letter and tone
/// mark, and the HUD's symbols). Its glyph bitmap is copied into the shared UI atlas, so texts, sprites and panels
/// draw from one texture; glyph lookups go through a table.
/// </summary>
internal sealed unsafe class FontFace : IGlyphMetrics
{
    public const int BaseSize = 56;

    private readonly int[] _bmpIndex = new int[0x10000];
    private readonly Dictionary<int, int> _astral = new();
    private readonly Rectangle[] _recs;
    private readonly Vector2[] _offsets;
    private readonly float[] _advances;
    private readonly int _padding;
    private readonly int _fallback;
    private Image _bitmap;
    private Vector2 _origin;
    private Rectangle[]? _outlineCells;
    private Image _outlineBitmap;
    private Vector2 _outlineOrigin;
    private int _outlineMargin;

    /// <summary>
    /// Rasterises the font on the processor only (no GL call), so faces can be loaded on worker threads while the window
    /// opens: the same glyphs and packed bitmap Raylib's font loader makes, without its upload and read-back.
    /// </summary>
    public FontFace(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file missing: {path}", path);
        var codepoints = Charset.Codepoints;
        var file = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidOperationException($"Font could not be loaded: {path}");
        int count = codepoints.Length;
        _padding = TtfPadding;
        Rectangle* recs = null;
        _bitmap = Raylib.GenImageFontAtlas(glyphs, &recs, count, BaseSize, _padding, 0);
        if (recs == null || _bitmap.Data == null)
        {
            Raylib.UnloadFontData(glyphs, count);
            throw new InvalidOperationException($"Font could not be packed: {path}");
        }

        Raylib.ImageFormat(ref _bitmap, PixelFormat.UncompressedR8G8B8A8);
        _recs = new Rectangle[count];
        _offsets = new Vector2[count];
        _advances = new float[count];
        Array.Fill(_bmpIndex, -1);
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            _recs[i] = recs[i];
            _offsets[i] = new Vector2(g.OffsetX, g.OffsetY);
            _advances[i] = g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width;
            if (g.Value is >= 0 and < 0x10000) _bmpIndex[g.Value] = i;
            else _astral[g.Value] = i;
        }

        Raylib.MemFree(recs);
        Raylib.UnloadFontData(glyphs, count);
        _fallback = Index('?');
    }

    /// <summary>Padding round each glyph in the packed bitmap, as Raylib's own font loader uses.</summary>
    private const int TtfPadding = 4;

    /// <summary>The glyph bitmap (RGBA), until the atlas has taken it.</summary>
    public Image Bitmap => _bitmap;

    /// <summary>Outline width, as a share of the text size, of the outline glyphs baked for the atlas; 0 when none are.</summary>
    public float OutlineShare { get; private set; }

    /// <summary>The baked outline glyphs (RGBA), from <see cref="BakeOutline"/> until the atlas has taken them.</summary>
    public Image OutlineBitmap => _outlineBitmap;

    /// <summary>Called by the atlas once the bitmap sits at <paramref name="origin"/>; frees the bitmap.</summary>
    public void Placed(Vector2 origin)
    {
        _origin = origin;
        Raylib.UnloadImage(_bitmap);
        _bitmap = default;
    }

    /// <summary>Called by the atlas once the outline glyphs sit at <paramref name="origin"/>; frees their bitmap.</summary>
    public void OutlinePlaced(Vector2 origin)
    {
        _outlineOrigin = origin;
        Raylib.UnloadImage(_outlineBitmap);
        _outlineBitmap = default;
    }

    /// <summary>
    /// Bakes, for every glyph, the outline that eight copies of it offset round a circle of <paramref name="share"/> × size
    /// draw when blended over each other, so that one quad draws what took eight. Packed in rows <paramref name="width"/>
    /// pixels wide; call before <see cref="Placed"/>.
    /// </summary>
    public void BakeOutline(float share, int width)
    {
        if (_outlineCells != null && OutlineShare == share && _outlineBitmap.Width == width) return;
        var (cells, bitmap, margin) = OutlineBaker.Bake((RlColor*)_bitmap.Data, _bitmap.Width, _bitmap.Height, _recs, _padding, share * BaseSize, width);
        _outlineCells = cells;
        _outlineBitmap = bitmap;
        _outlineMargin = margin;
        OutlineShare = share;
    }

    /// <summary>Whether an outline <paramref name="share"/> of the size wide can be drawn from the baked outline glyphs.</summary>
    public bool HasOutline(float share) => OutlineShare > 0f && MathF.Abs(share - OutlineShare) <= OutlineShare * 0.02f;

    /// <summary>Glyph slot of a codepoint; '?' for characters outside the loaded set.</summary>
    public int Index(int codepoint)
    {
        int i = codepoint is >= 0 and < 0x10000 ? _bmpIndex[codepoint] : _astral.GetValueOrDefault(codepoint, -1);
        return i >= 0 ? i : _fallback;
    }

    public bool Has(int codepoint) => codepoint is >= 0 and < 0x10000 ? _bmpIndex[codepoint] >= 0 : _astral.ContainsKey(codepoint);

    public float Advance(int codepoint, float size)
    {
        int i = Index(codepoint);
        return i < 0 ? 0f : _advances[i] * size / BaseSize;
    }

    /// <summary>
    /// Where a glyph whose cell's top-left is <paramref name="pos"/> is drawn on screen, and its source in atlas pixels;
    /// false for blanks.
    /// </summary>
    public bool Quad(int codepoint, Vector2 pos, float size, out Rectangle dst, out Rectangle src)
    {
        dst = src = default;
        if (codepoint is ' ' or '\t' or '\n') return false;
        int i = Index(codepoint);
        if (i < 0) return false;
        var r = _recs[i];
        if (r.Width <= 0f || r.Height <= 0f) return false;
        float scale = size / BaseSize;
        float pad = _padding;
        dst = new Rectangle(pos.X + (_offsets[i].X - pad) * scale, pos.Y + (_offsets[i].Y - pad) * scale,
            (r.Width + 2f * pad) * scale, (r.Height + 2f * pad) * scale);
        src = new Rectangle(_origin.X + r.X - pad, _origin.Y + r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        return true;
    }

    /// <summary>As <see cref="Quad"/>, for the glyph's baked outline (see <see cref="BakeOutline"/>).</summary>
    public bool OutlineQuad(int codepoint, Vector2 pos, float size, out Rectangle dst, out Rectangle src)
    {
        dst = src = default;
        if (_outlineCells == null || codepoint is ' ' or '\t' or '\n') return false;
        int i = Index(codepoint);
        if (i < 0) return false;
        var cell = _outlineCells[i];
        if (cell.Width <= 0f || cell.Height <= 0f) return false;
        float scale = size / BaseSize;
        float edge = _padding + _outlineMargin;
        dst = new Rectangle(pos.X + (_offsets[i].X - edge) * scale, pos.Y + (_offsets[i].Y - edge) * scale, cell.Width * scale, cell.Height * scale);
        src = new Rectangle(_outlineOrigin.X + cell.X, _outlineOrigin.Y + cell.Y, cell.Width, cell.Height);
        return true;
    }
}
