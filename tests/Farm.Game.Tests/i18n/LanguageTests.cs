/*
 * Tests how the language manager picks texts and fonts and hands them to labels. Start builds a
 * scene with a two-row table and four distinct fonts, optionally stores a language value, and runs
 * one frame so that labels are bound. Label adds a text with a setter that names its row and
 * outline. The tests then read the labels, or change the language and call SetTextAll to see which
 * labels follow.
 */
namespace Farm.Game.Tests;

public sealed class LanguageTests : IDisposable
{
    private GameFixture? _game;

    public void Dispose() => _game?.Dispose();

    private static ExcelLanguage Table() => new()
    {
        textLanguages =
        {
            new TextLanguage { id = 0, eng = "Level", vni = "Cấp độ" },
            new TextLanguage { id = 1, eng = "Shop", vni = "Cửa hàng" },
        },
    };

    /// <summary>
    /// A null stored value leaves the setting unwritten, which exercises the default of 1. The
    /// table and fonts are assigned before build adds any labels, and the frame that follows lets
    /// the setters fill them.
    /// </summary>
    private LanguageManager Start(float? stored = null, Action<Scene>? build = null)
    {
        _game = new GameFixture(s =>
        {
            var lm = s.CreateObject("Language").AddComponent<LanguageManager>();
            lm.file = Table();
            lm.EN = new FontAsset("EN");
            lm.ENOutline = new FontAsset("EN", outline: true);
            lm.VNI = new FontAsset("VNI");
            lm.VNIOutline = new FontAsset("VNI", outline: true);
            build?.Invoke(s);
        }, settings: store =>
        {
            if (stored is { } value) store.SetFloat("language", value);
        });
        _game.RunFrames(1);
        return LanguageManager.instance!;
    }

    /// <summary>
    /// The setter's index and outline are assigned during scene building, before the frame in which
    /// the tests expect the label to be filled.
    /// </summary>
    private static Text Label(Scene s, string name, int index, bool outline = false)
    {
        var obj = s.CreateObject(name);
        obj.AddComponent<RectTransform>();
        var text = obj.AddComponent<Text>();
        var setter = obj.AddComponent<LaguageSetter>();
        setter.index = index;
        setter.outline = outline;
        return text;
    }

    /// <summary>
    /// Only 0 selects the Vietnamese column; 1, 2, -1 and a missing setting read English. The
    /// language field keeps an odd value such as 2 as stored instead of correcting it.
    /// </summary>
    [Theory]
    [InlineData(null, "Level")]
    [InlineData(1f, "Level")]
    [InlineData(0f, "Cấp độ")]
    [InlineData(2f, "Level")]
    [InlineData(-1f, "Level")]
    public void The_stored_language_picks_the_column(float? stored, string text)
    {
        var lm = Start(stored);

        Assert.Equal(stored ?? 1f, lm.language);
        Assert.Equal(text, lm.GetText(0));
    }

    [Theory]
    [InlineData(1f, false, "EN", false)]
    [InlineData(1f, true, "EN", true)]
    [InlineData(0f, false, "VNI", false)]
    [InlineData(0f, true, "VNI", true)]
    public void A_label_gets_the_font_of_its_language(float language, bool outline, string font, bool outlined)
    {
        Text? label = null;
        Start(language, s => label = Label(s, "Title", 1, outline));

        Assert.Equal(font, label!.Font.Name);
        Assert.Equal(outlined, label.Font.Outline);
    }

    [Fact]
    public void Setting_a_text_logs_what_the_label_showed_before()
    {
        var lm = Start();
        var obj = _game!.Engine.Scenes.Active.CreateObject("Label");
        obj.AddComponent<RectTransform>();
        var text = obj.AddComponent<Text>();
        // This text is in no table row, so finding it in the log proves that the earlier value was
        // logged and not the new one.
        text.Value = "old words";

        lm.SetText(1, text, outline: false);

        Assert.Equal("Shop", text.Value);
        Assert.True(_game.Engine.Log.Contains("old words"));
    }

    [Fact]
    public void A_switch_rewrites_active_labels_and_an_inactive_one_follows_when_enabled()
    {
        Text? shown = null, hidden = null;
        var lm = Start(build: s =>
        {
            shown = Label(s, "Shown", 1);
            hidden = Label(s, "Hidden", 1);
        });
        // Hidden only after Start has run a frame, so the label already holds "Shop" and can be
        // seen to go stale.
        hidden!.GameObject.SetActive(false);

        lm.language = 0f;
        lm.SetTextAll();
        Assert.Equal("Cửa hàng", shown!.Value);
        Assert.Equal("Shop", hidden.Value);

        // No frame runs before the next check, so enabling the object must itself refresh the text
        // and font.
        hidden.GameObject.SetActive(true);
        Assert.Equal("Cửa hàng", hidden.Value);
        Assert.Equal("VNI", hidden.Font.Name);
    }

    [Fact]
    public void A_label_in_the_world_is_bound_the_same_way()
    {
        WorldText? sign = null;
        var lm = Start(build: s =>
        {
            var obj = s.CreateObject("Sign");
            sign = obj.AddComponent<WorldText>();
            var setter = obj.AddComponent<LaguageSetter>();
            // Directs the setter to the WorldText on this object; there is no Text or
            // RectTransform here.
            setter.notUi = true;
            setter.outline = true;
            setter.index = 0;
        });
        Assert.Equal("Level", sign!.Value);

        lm.language = 0f;
        lm.SetTextAll();

        Assert.Equal("Cấp độ", sign.Value);
        Assert.Equal(lm.VNIOutline, sign.Font);
    }

    [Fact]
    public void An_index_outside_the_table_reads_as_empty_and_is_logged()
    {
        var lm = Start();

        // The table has rows 0 and 1, so 7 lies past the end and -1 before the start. Both return
        // an empty string without throwing.
        Assert.Equal("", lm.GetText(7));
        Assert.Equal("", lm.GetText(-1));
        Assert.Contains(_game!.Engine.Log.ErrorLines, l => l.Contains("no entry 7"));
    }
}
