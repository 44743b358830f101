using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Farm.Desktop.Rendering;

/// <summary>
/// Draws laid-out text in a box: alignment, wrapping, an optional outline from the face's baked outline glyphs, or
/// drawn as eight offset copies for a width the face has none baked for.
/// </summary>
internal sealed class TextPainter
{
    private static readonly Vector2[] OutlineOffsets =
    {
        new(-0.7071f, -0.7071f), new(0, -1), new(0.7071f, -0.7071f), new(-1, 0), new(1, 0), new(-0.7071f, 0.7071f), new(0, 1), new(0.7071f, 0.7071f),
    };

    private readonly List<TextLine> _lines = new();
    private readonly QuadBatch _quads;
    private Vector2 _origin;
    private Vector2 _axisX = Vector2.UnitX;
    private Vector2 _axisY = Vector2.UnitY;
    private bool _turned;

    public TextPainter(QuadBatch quads) => _quads = quads;

    public const float LineSpacing = 1.18f;

    /// <summary>
    /// Draws <paramref name="text"/> inside <paramref name="box"/>; <paramref name="align"/> is the horizontal and vertical
    /// anchor (0 start, 0.5 centre, 1 end). <paramref name="outlineWidth"/> in pixels; 0 for none.
    /// </summary>
    public void Draw(FontFace face, string text, Rectangle box, float size, RlColor color, Vector2 align, bool wrap,
        RlColor outline = default, float outlineWidth = 0f)
    {
        _turned = false;
        Lay(face, text, box, size, color, align, wrap, outline, outlineWidth);
    }

    /// <summary>
    /// As <see cref="Draw"/>, in a box of <paramref name="size"/> pixels whose top-left corner is at <paramref name="origin"/>
    /// on screen and whose edges run along <paramref name="axisX"/> and <paramref name="axisY"/> (screen pixels per layout pixel;
    /// unit vectors for turned labels, shorter ones for labels seen at a slant).
    /// </summary>
    public void DrawTurned(FontFace face, string text, Vector2 origin, Vector2 axisX, Vector2 axisY, Vector2 boxSize, float size, RlColor color,
        Vector2 align, bool wrap, RlColor outline = default, float outlineWidth = 0f)
    {
        _turned = true;
        _origin = origin;
        _axisX = axisX;
        _axisY = axisY;
        Lay(face, text, new Rectangle(0f, 0f, boxSize.X, boxSize.Y), size, color, align, wrap, outline, outlineWidth);
        _turned = false;
    }

    private void Lay(FontFace face, string text, Rectangle box, float size, RlColor color, Vector2 align, bool wrap, RlColor outline, float outlineWidth)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f) return;
        text = TextLayout.Compose(text);
        TextLayout.Layout(text, size, wrap ? box.Width : 0f, face, _lines);
        float lineHeight = size * LineSpacing;
        float total = lineHeight * _lines.Count;
        float y = box.Y + (box.Height - total) * align.Y + (lineHeight - size) * 0.5f;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float x = box.X + (box.Width - line.Width) * align.X;
            if (outlineWidth > 0f && outline.A > 0)
            {
                if (face.HasOutline(outlineWidth / size)) DrawLine(face, text, line, new Vector2(x, y), size, outline, baked: true);
                else
                {
                    for (int o = 0; o < OutlineOffsets.Length; o++)
                        DrawLine(face, text, line, new Vector2(x, y) + OutlineOffsets[o] * outlineWidth, size, outline);
                }
            }

            DrawLine(face, text, line, new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    private Vector2 Place(float x, float y) => _origin + _axisX * x + _axisY * y;

    /// <summary>One line of glyphs, or of their baked outlines when <paramref name="baked"/>.</summary>
    private void DrawLine(FontFace face, string text, TextLine line, Vector2 pos, float size, RlColor color, bool baked = false)
    {
        int end = line.Start + line.Length;
        for (int i = line.Start; i < end;)
        {
            int cp = TextLayout.CodepointAt(text, i, out int n);
            if (baked ? face.OutlineQuad(cp, pos, size, out var dst, out var src) : face.Quad(cp, pos, size, out dst, out src))
            {
                if (_turned) _quads.Turned(Place(dst.X, dst.Y), Place(dst.X, dst.Y + dst.Height), Place(dst.X + dst.Width, dst.Y + dst.Height),
                    Place(dst.X + dst.Width, dst.Y), src, color);
                else _quads.Rect(dst, src, color);
            }

            pos.X += face.Advance(cp, size);
            i += n;
        }
    }
}
