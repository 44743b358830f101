using System.Text;

namespace Farm.Platform;

/// <summary>
/// Breaks text into lines for drawing: at newlines, and at spaces when a line would pass the width
/// (a word longer than the width is cut between characters). Texts are drawn in composed form (NFC),
/// since a tone mark drawn as a separate glyph lands beside its letter rather than on it.
/// </summary>
public static class TextLayout
{
    /// <summary>The composed (NFC) form of <paramref name="text"/>; the same string when already composed.</summary>
    public static string Compose(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        return text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);
    }

    /// <summary>Reads the codepoint at <paramref name="index"/> and how many chars it takes (2 for a surrogate pair).</summary>
    public static int CodepointAt(string text, int index, out int chars)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            chars = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }

        chars = 1;
        return c;
    }

    /// <summary>Width of text[start .. start+length) on one line.</summary>
    public static float Measure(string text, int start, int length, float size, IGlyphMetrics metrics)
    {
        float w = 0f;
        int end = start + length;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int n);
            w += metrics.Advance(cp, size);
            i += n;
        }

        return w;
    }

    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of <paramref name="text"/> (already composed) at
    /// <paramref name="size"/>; <paramref name="maxWidth"/> ≤ 0 breaks at newlines only.
    /// </summary>
    public static void Layout(string text, float size, float maxWidth, IGlyphMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        int i = 0;
        while (i < text.Length)
        {
            int cp = CodepointAt(text, i, out int n);
            if (cp == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, i), MeasureTrimmed(text, lineStart, i, size, metrics)));
                i += n;
                lineStart = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            float adv = metrics.Advance(cp, size);
            bool space = cp == ' ';
            if (maxWidth > 0f && !space && width + adv > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, lastSpace), MeasureTrimmed(text, lineStart, lastSpace, size, metrics)));
                    lineStart = lastSpace + 1;
                    width -= widthAtSpace;
                    lastSpace = -1;
                    // The carried-over word may itself be too wide; re-check this character.
                    continue;
                }

                lines.Add(new TextLine(lineStart, i - lineStart, width));
                lineStart = i;
                width = 0f;
                continue;
            }

            if (space)
            {
                lastSpace = i;
                widthAtSpace = width + adv;
            }

            width += adv;
            i += n;
        }

        lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, text.Length), MeasureTrimmed(text, lineStart, text.Length, size, metrics)));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        return end - start;
    }

    private static float MeasureTrimmed(string text, int start, int end, float size, IGlyphMetrics metrics) =>
        Measure(text, start, TrimEnd(text, start, end), size, metrics);
}
