namespace Farm;

/// <summary>
/// Labels of the loading and privacy scenes, taken from the text table in the stored language (the game's language
/// front lives in the game scene, which is not loaded yet), with the fonts of that language.
/// </summary>
internal sealed class ShellTexts
{
    private const string LanguageKey = "language";

    private readonly ExcelLanguage _table;
    private readonly bool _vietnamese;

    private ShellTexts(ExcelLanguage table, bool vietnamese)
    {
        _table = table;
        _vietnamese = vietnamese;
    }

    public static ShellTexts Load(Engine engine) =>
        new(ExcelLanguage.LoadDefault(engine.Log), engine.Settings.GetFloat(LanguageKey, 1f) == 0f);

    /// <summary>Entry <paramref name="index"/>, or <paramref name="fallback"/> when the table lacks it.</summary>
    public string Get(int index, string fallback)
    {
        var rows = _table.textLanguages;
        if ((uint)index >= (uint)rows.Count) return fallback;
        var text = _vietnamese ? rows[index].vni : rows[index].eng;
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    public FontAsset Font(bool outline = false) => _vietnamese
        ? (outline ? GameFonts.VietnameseOutline : GameFonts.Vietnamese)
        : (outline ? GameFonts.EnglishOutline : GameFonts.English);
}
