/*
 * Checks the shipped language table and how the loader copes with bad input. Texts are looked up
 * by position, so the tests insist that each row's id equals its index and that a damaged row
 * still takes up its place. The loader tests write temporary files under unique names and delete
 * them even when an assertion fails.
 */
namespace Farm.Game.Tests;

public sealed class TextTableTests
{
    /// <summary>
    /// Loaded once and shared; the tests only read it.
    /// </summary>
    private static readonly ExcelLanguage Shipped = ExcelLanguage.LoadDefault();

    [Fact]
    public void The_shipped_table_has_every_row_from_0_to_56_in_both_languages()
    {
        var rows = Shipped.textLanguages;

        Assert.True(rows.Count >= 57);
        // Goes over all the rows, including any beyond 56, so an added row must also continue the
        // numbering and carry both languages.
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal(i, rows[i].id);
            Assert.False(string.IsNullOrWhiteSpace(rows[i].eng), $"row {i} English");
            Assert.False(string.IsNullOrWhiteSpace(rows[i].vni), $"row {i} Vietnamese");
        }
    }

    [Theory]
    [InlineData(34, "Free spin", "Lượt quay miễn phí")]
    [InlineData(35, "Spin for free", "Quay miễn phí")]
    [InlineData(42, "Level", "Cấp")]
    [InlineData(43, "Locked", "Đã khóa")]
    [InlineData(55, "Income x2", "Thu nhập x2")]
    [InlineData(56, "Speed x2", "Tốc độ x2")]
    public void The_rows_code_builds_on_hold_their_words(int index, string eng, string vni)
    {
        Assert.Equal(eng, Shipped.textLanguages[index].eng);
        Assert.Equal(vni, Shipped.textLanguages[index].vni);
    }

    [Fact]
    public void The_Vietnamese_texts_are_composed_characters()
    {
        // An accented letter must be one code point where Unicode has one; a base letter followed
        // by a combining mark fails here.
        foreach (var row in Shipped.textLanguages) Assert.True(row.vni.IsNormalized(System.Text.NormalizationForm.FormC), row.vni);
    }

    [Theory]
    [InlineData("missing.json")]
    [InlineData("broken")]
    public void A_missing_or_broken_table_reads_as_empty_and_is_logged(string file)
    {
        var dir = Path.Combine(Path.GetTempPath(), "farm-table-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The JSON stops in the middle of a row. The other case, missing.json, is never
            // created, so the same load meets an absent file.
            File.WriteAllText(Path.Combine(dir, "broken"), "{\"textLanguages\": [ {\"id\": 0, ");
            using var log = new Log();
            // Keeps the expected error off the console; ErrorLines still records it.
            log.ErrorOut = TextWriter.Null;

            var table = ExcelLanguage.Load(Path.Combine(dir, file), log);

            Assert.Empty(table.textLanguages);
            Assert.NotEmpty(log.ErrorLines);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_row_keeps_the_positions_of_the_rows_after_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "farm-table-" + Guid.NewGuid().ToString("N") + ".json");
        // Row 1 is null and row 2 lacks its vni. The null becomes an empty row, so "C" stays at
        // index 2, and the missing text reads as an empty string.
        File.WriteAllText(path, "{\"textLanguages\":[{\"id\":0,\"eng\":\"A\",\"vni\":\"Á\"},null,{\"id\":2,\"eng\":\"C\"}]}");
        try
        {
            var rows = ExcelLanguage.Load(path).textLanguages;

            Assert.Equal(3, rows.Count);
            Assert.Equal("", rows[1].eng);
            Assert.Equal("C", rows[2].eng);
            Assert.Equal("", rows[2].vni);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
