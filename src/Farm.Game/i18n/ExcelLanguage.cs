namespace Farm;

/// <summary>
/// The text table: rows addressed by their position (from 0), each in English and Vietnamese.
/// Read from <c>assets/i18n/text.json</c> beside the game.
/// </summary>
public sealed class ExcelLanguage
{
    public const string DefaultPath = "assets/i18n/text.json";

    public List<TextLanguage> textLanguages = new();

    /// <summary>The table shipped with the game.</summary>
    public static ExcelLanguage LoadDefault(Log? log = null) =>
        Load(Path.Combine(AppContext.BaseDirectory, DefaultPath), log);

    /// <summary>Reads a table file; a missing or unreadable file gives an empty table and an error line.</summary>
    public static ExcelLanguage Load(string path, Log? log = null)
    {
        string? json = null;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Text table {path} could not be read: {e.Message}");
        }

        var table = json == null ? null : JsonRecords.Deserialize(json, LanguageJsonContext.Default.ExcelLanguage);
        if (table == null)
        {
            if (json != null) log?.Error($"Text table {path} is not a valid table");
            return new ExcelLanguage();
        }

        // Rows are found by position, so a damaged row is kept as an empty one rather than dropped.
        var rows = table.textLanguages ??= new List<TextLanguage>();
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i] ??= new TextLanguage { id = i };
            rows[i].eng ??= "";
            rows[i].vni ??= "";
        }

        return table;
    }
}
