namespace Farm;

/// <summary>
/// The language front: texts by table index in the chosen language, with that language's plain or outlined font.
/// <see cref="language"/> 0 is Vietnamese, anything else English; it starts from the stored "language" (1 when absent)
/// and changes only through the HUD's switch. Created before the labels that bind to it.
/// </summary>
public sealed class LanguageManager : Behaviour
{
    public FontAsset EN = GameFonts.English;
    public FontAsset ENOutline = GameFonts.EnglishOutline;
    public FontAsset VNI = GameFonts.Vietnamese;
    public FontAsset VNIOutline = GameFonts.VietnameseOutline;

    public static LanguageManager? instance;

    public float language = 1f;
    public ExcelLanguage? file;

    private readonly List<LaguageSetter> _setters = new();

    protected override void Awake()
    {
        instance = this;
        language = Engine.Settings.GetFloat("language", 1f);
        file ??= ExcelLanguage.LoadDefault(Log);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Entry <paramref name="index"/> in the current language; an index outside the table reads as empty.</summary>
    public string GetText(int index)
    {
        var rows = file?.textLanguages;
        if (rows == null || index < 0 || index >= rows.Count)
        {
            Log.Error($"Text table has no entry {index}");
            return "";
        }

        return language == 0f ? rows[index].vni : rows[index].eng;
    }

    /// <summary>The font of the current language, outlined or plain.</summary>
    public FontAsset Font(bool outline) => language == 0f ? (outline ? VNIOutline : VNI) : (outline ? ENOutline : EN);

    /// <summary>Writes entry <paramref name="index"/> into <paramref name="text"/> with the current language's font.</summary>
    public void SetText(int index, Text text, bool outline)
    {
        Log.Debug(text.Value);
        text.Value = GetText(index);
        text.Font = Font(outline);
    }

    /// <summary>The same for a label in the world.</summary>
    public void SetText(int index, WorldText text, bool outline)
    {
        Log.Debug(text.Value);
        text.Value = GetText(index);
        text.Font = Font(outline);
    }

    /// <summary>Rewrites every active bound label; inactive ones follow when they are enabled again.</summary>
    public void SetTextAll()
    {
        _setters.Clear();
        Engine.FindObjectsOfType(_setters);
        foreach (var setter in _setters) setter.Set();
    }
}
