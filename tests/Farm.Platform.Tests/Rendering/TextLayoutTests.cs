/*
 * Checks how TextLayout breaks text into lines, measures it and composes accents, using a
 * fixed-width metric so that expected widths can be worked out by hand. The wrapping tests go
 * through one helper, which runs the layout and turns the resulting ranges back into strings. The
 * others call Compose, Measure and CodepointAt directly.
 */
namespace Farm.Platform.Tests.Rendering;

public class TextLayoutTests
{
    /// <summary>Every glyph is half the font size wide, so at size 20 each character is 10 pixels.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(int codepoint, float size) => size * 0.5f;
    }

    /// <summary>
    /// Start and Length index into the source text, so Substring recovers each line; the raw lines
    /// go out too, for tests that check widths.
    /// </summary>
    private static string[] Lines(string text, float maxWidth, out List<TextLine> lines)
    {
        lines = new List<TextLine>();
        TextLayout.Layout(text, 20f, maxWidth, new Monospace(), lines);
        var result = new string[lines.Count];
        for (int i = 0; i < lines.Count; i++) result[i] = text.Substring(lines[i].Start, lines[i].Length);
        return result;
    }

    /// <summary>
    /// A width of 0 turns wrapping off. At 30, three characters fit, so "one three" gives "one",
    /// then "three" is cut into "thr" and "ee". Spaces at a break belong to neither line, and a
    /// final newline leaves an empty last line.
    /// </summary>
    [Theory]
    [InlineData("Thu hoạch", 0f, new[] { "Thu hoạch" })]
    [InlineData("Cửa hàng mới mở", 80f, new[] { "Cửa hàng", "mới mở" })]
    [InlineData("one two\nthree", 0f, new[] { "one two", "three" })]
    [InlineData("one two\nthree", 50f, new[] { "one", "two", "three" })]
    [InlineData("one three", 30f, new[] { "one", "thr", "ee" })]
    [InlineData("Supercalifragilistic", 50f, new[] { "Super", "calif", "ragil", "istic" })]
    [InlineData("ab  cd", 30f, new[] { "ab", "cd" })]
    [InlineData("", 50f, new[] { "" })]
    [InlineData("end\n", 50f, new[] { "end", "" })]
    public void Lines_break_at_newlines_then_spaces_then_inside_long_words(string text, float maxWidth, string[] expected)
    {
        Assert.Equal(expected, Lines(text, maxWidth, out _));
    }

    [Fact]
    public void Line_widths_leave_out_trailing_spaces_so_centring_is_true()
    {
        // Nine characters fit in 90, so one space could still sit after the eight of "Nâng cấp",
        // yet the width must be 80.
        Lines("Nâng cấp   ngay", 90f, out var lines);
        Assert.Equal(2, lines.Count);
        Assert.Equal(80f, lines[0].Width);
        Assert.Equal(40f, lines[1].Width);
    }

    [Fact]
    public void No_line_is_wider_than_the_width_unless_one_character_is()
    {
        var text = "Tiền: 1.250 — Cấp độ 3, thu hoạch và nâng cấp cửa hàng của bạn";
        Lines(text, 70f, out var lines);
        Assert.All(lines, l => Assert.True(l.Width <= 70f, $"{l.Width}"));
        // Each glyph is 10 wide and cannot fit in 5, so every line still takes one character.
        Lines("ab", 5f, out lines);
        Assert.Equal(2, lines.Count);
    }

    [Theory]
    [InlineData("Thu ho\u0061\u0323ch", "Thu hoạch")]
    [InlineData("C\u0075\u031B\u0309a ha\u0300ng", "Cửa hàng")]
    [InlineData("Ti\u0065\u0302\u0300n", "Tiền")]
    [InlineData("Farm", "Farm")]
    public void Decomposed_tone_marks_are_composed_onto_their_letters(string decomposed, string composed)
    {
        // A letter may carry two marks: in the second row 11 chars become 8.
        var result = TextLayout.Compose(decomposed);
        Assert.Equal(composed, result);
        Assert.Equal(composed.Length, result.Length);
    }

    [Fact]
    public void Already_composed_text_is_returned_as_is()
    {
        var text = "Nâng cấp";
        // Same demands the very same instance, not just equal text.
        Assert.Same(text, TextLayout.Compose(text));
        Assert.Equal(string.Empty, TextLayout.Compose(null));
    }

    [Fact]
    public void Characters_outside_the_basic_plane_count_as_one_glyph()
    {
        var text = "a\U0001F33Eb";
        // The string holds four chars, as the middle character is a surrogate pair, but three
        // glyphs of 10 make 30.
        Assert.Equal(30f, TextLayout.Measure(text, 0, text.Length, 20f, new Monospace()));
        Assert.Equal(0x1F33E, TextLayout.CodepointAt(text, 1, out int n));
        Assert.Equal(2, n);
    }
}
