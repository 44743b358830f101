namespace Farm.Platform;

/// <summary>Glyph widths of a font, for laying text out without drawing it.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of <paramref name="codepoint"/> at a font size of <paramref name="size"/> pixels.</summary>
    float Advance(int codepoint, float size);
}
