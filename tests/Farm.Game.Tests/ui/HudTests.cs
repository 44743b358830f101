/*
 * Plays the core scene with its real HUD and checks the figures, the settings, pause and level-up
 * panels and the upgrade screen. Launch starts a GameFixture on a temporary folder, with or
 * without a stored save, and the other helpers work on that running game: Find looks widgets up by
 * name, Buy completes a pad and Rows reads an upgrade tab. Tests mostly click through the pointer,
 * then run enough time for a panel to arrive before they read it. Launch has to come first, since
 * the helpers rely on the current game and on UIManager.instance.
 */
namespace Farm.Game.Tests;

public sealed class HudTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private GameFixture? _game;

    /// <summary>
    /// The game runs on the folder, so it is closed before the folder is removed.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The core scene: a new game when <paramref name="newGame"/> is set, otherwise a second launch at the first pad
    /// (its first wheel already offered, so the starting-cash floor gives 150).
    /// </summary>
    private GameFixture Launch(Vector2? screen = null, bool newGame = false)
    {
        _game?.Dispose();
        if (!newGame) _dir.Store(DataManager.Key, "{\"money\":150,\"currentUnlocked\":0,\"level\":1,\"firstRolled\":true,\"unlockMoney\":60}");
        _game = new GameFixture(s =>
        {
            // The window size has to be in place before the scene is built, so that the HUD is
            // laid out for it from the start.
            if (screen is { } size) s.Engine.ScreenSize = size;
            CoreTestScene.Build(s);
        }, _dir.Path);
        _game.RunFrames(2);
        return _game;
    }

    /// <summary>
    /// Read afresh at each use, so it follows the UIManager of the running scene.
    /// </summary>
    private UIManager Ui => UIManager.instance!;

    private T Find<T>(string name) where T : class => _game!.Engine.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// The Unlock sits on child 1 of the entry's object, not on the entry itself.
    /// </summary>
    private Unlock Pad(int entry) => _game!.Gm.unlockOrder[entry].Transform.GetChild(1).GameObject.GetComponent<Unlock>()!;

    /// <summary>
    /// Sets the outstanding price to zero and gives the game half a second to notice that the pad
    /// is paid. No money leaves the player this way, which the level-up test relies on when it
    /// expects 150 plus the reward.
    /// </summary>
    private void Buy(int entry)
    {
        Pad(entry).remain = 0f;
        _game!.RunSeconds(0.5f);
    }

    [Fact]
    public void A_new_game_shows_its_figures_and_offers_the_first_wheel()
    {
        var game = Launch(newGame: true);

        Assert.Equal("0", Ui.moneyText!.Value);
        Assert.Equal("1", Ui.levelText!.Value);
        Assert.Equal("0/100", Ui.expText!.Value);
        Assert.Equal("0/10", Ui.cartText!.Value);
        Assert.Equal("60", Pad(0).priceText!.Value);
        Assert.Equal("Level", Find<Text>("LevelCaption").Value);
        Assert.False(Ui.BottomUI!.ActiveSelf);

        // The wheel is offered with a delay, so the check waits 1.6 seconds after the figures were
        // read.
        game.RunSeconds(1.6f);
        Assert.True(Ui.FirstSpinWheel!.ActiveSelf);
        Assert.Empty(_game!.Exceptions);
    }

    /// <summary>
    /// Covers a small and a large upright window and two wide ones, since a layout that fits one
    /// shape may run off the edge in the other.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1080f, 1920f)]
    [InlineData(1920f, 1080f)]
    [InlineData(2560f, 1440f)]
    public void The_HUD_fits_the_window_and_its_figures_stay_readable(float width, float height)
    {
        var game = Launch(new Vector2(width, height));
        var screen = new Rect(0f, 0f, width, height);

        foreach (var name in new[] { "Money", "Cart", "Level", "EXPBar", "BottomUI", "WheelButton", "IncomeBoost", "SpeedBoost" })
        {
            var rect = Find<RectTransform>(name).ScreenRect;
            // Both corners, Min and Max, must lie inside the window; together they prove it for
            // the whole rectangle.
            Assert.True(screen.Contains(rect.Min) && screen.Contains(rect.Max), $"{name} {rect} outside {screen}");
        }

        Find<Button>("SettingsButton").OnClick.Invoke();
        // The settings window is given time to arrive, because its rectangle is measured where it
        // comes to rest.
        game.RunSeconds(1.6f);
        var window = game.Engine.Find("Settings")!.Transform.Find("Window")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(screen.Contains(window.Min) && screen.Contains(window.Max), $"settings {window} outside {screen}");

        // Font size times pixel scale gives the height in real window pixels, so the limits of 28
        // and 15 hold for the small window too.
        float pixels = Ui.moneyText!.FontSize * Ui.moneyText.PixelScale;
        Assert.True(pixels >= 28f, $"money figure {pixels} px high");
        var caption = Find<Text>("Caption");
        Assert.True(caption.FontSize * caption.PixelScale >= 15f);
    }

    [Fact]
    public void The_settings_switches_work_through_the_pointer()
    {
        var game = Launch();
        game.Click(Find<Button>("SettingsButton"));
        game.RunSeconds(1.6f);

        game.Click(Find<Button>("SoundSwitch"));
        game.RunFrames(1);
        Assert.False(Ui.sound);
        // Child 1 is the switch's mark, which is shown when the sound is off.
        Assert.True(Ui.soundUI!.GetChild(1).GameObject.ActiveSelf);

        game.Click(Find<Button>("LanguageSwitch"));
        Assert.True(Ui.vnmeseImage!.ActiveSelf);
        Assert.Equal("Cài đặt", game.Engine.Find("Settings")!.Transform.Find("Window/Card/Ribbon/Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("Tiếng Việt", Find<RectTransform>("LanguageSwitch").Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value);

        game.Click(Find<Button>("Close"));
        game.RunSeconds(2f);
        // A closed panel may be inactive or gone altogether; the fallback to false accepts both.
        Assert.False(game.Engine.Find("Settings")?.ActiveSelf ?? false);
        // The default of -1 tells a stored 0 from a setting that was never written. The store is
        // opened anew on the folder, so the values come from what was saved and not from the
        // running game.
        Assert.Equal(0f, new SettingsStore(_dir.Path).GetFloat("sound", -1f));
        Assert.Equal(0f, new SettingsStore(_dir.Path).GetFloat("language", -1f));
    }

    [Fact]
    public void Pause_stops_the_clocks_and_resume_restarts_them()
    {
        var game = Launch();
        game.Gm.speedBoostTime = 10f;
        game.Click(Find<Button>("PauseButton"));
        // With a time scale of 0 the boost must not lose anything during a full second of running.
        // The Resume click further down still has to work, so the pointer cannot depend on scaled
        // time.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        float left = game.Gm.speedBoostTime;
        game.RunSeconds(1f);
        Assert.Equal(left, game.Gm.speedBoostTime);

        game.Click(Find<Button>("Resume"));
        game.RunSeconds(1f);

        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(game.Gm.speedBoostTime < left);
        Assert.False(game.Engine.Find("Pause")?.ActiveSelf ?? false);
    }

    [Fact]
    public void Restart_from_the_pause_panel_runs_the_game_again()
    {
        var game = Launch();
        // Scene 0 is registered as a loading scene that goes straight on to the core scene. Five
        // frames leave room for both changes of scene.
        game.Engine.Scenes.Register(0, "Loading", _ => game.Engine.Scenes.LoadSceneAsync(CoreTestScene.Index));
        game.Click(Find<Button>("PauseButton"));

        game.Click(Find<Button>("Restart"));
        game.RunFrames(5);

        Assert.Equal(CoreTestScene.Index, game.Engine.Scenes.Active.BuildIndex);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(game.Gm.load);
    }

    [Fact]
    public void A_completed_level_opens_the_panel_and_the_plain_reward_starts_the_next_level()
    {
        var game = Launch();
        // The two pads bring enough experience to complete level 1, which opens the panel without
        // touching the experience directly.
        Buy(0);
        Buy(1);
        game.RunFrames(1);

        Assert.True(Ui.UILevelUp!.ActiveSelf);
        Assert.Equal("10", Ui.oldCart!.Value);
        Assert.Equal("11", Ui.newCart!.Value);
        // The figures are rounded up: a reward of 30.000002 reads +31, and the advert bonus of
        // twice that, 60.000004, reads +61. The money paid out further down is the unrounded
        // amount.
        Assert.Equal("+31", Ui.reward!.Value);
        Assert.Equal("+13", Ui.expBonus!.Value);
        Assert.Equal("+61", Ui.bonusMoneyText!.Value);

        game.Click(Find<Button>("Claim"));
        game.RunSeconds(2f);

        Assert.Equal(2, game.Gm.level);
        Assert.Equal(150f + 30.000002f, game.Gm.money, 3);
        Assert.False(Ui.UILevelUp.ActiveSelf);
        Assert.Equal("2", Ui.levelText!.Value);
    }

    /// <summary>
    /// The upgrade icon stays hidden until a first line has been bought. The button of the tab that
    /// is open cannot be pressed, which the last check shows for the fourth tab.
    /// </summary>
    [Fact]
    public void The_upgrade_screen_lists_each_tab_s_lines()
    {
        var game = Launch();
        Assert.False(Ui.UpgradeIcon!.ActiveSelf);
        Buy(0);
        game.RunFrames(1);
        Assert.True(Ui.UpgradeIcon.ActiveSelf);

        game.Click(Find<Button>("UpgradeButton"));
        game.RunSeconds(1.6f);

        Assert.Equal(new[] { "Wheat field" }, Rows(0).Select(r => r.title!.Value));
        game.Click(Find<Button>("Tab3"));
        game.RunFrames(2);
        Assert.Equal(new[] { "Corn stall" }, Rows(3).Select(r => r.title!.Value));
        Assert.False(Find<Button>("Tab3").Interactable);
    }

    /// <summary>
    /// Exactly 200 is enough for the first upgrade and 199.99 is not. The second costs 1200, shown
    /// as 1.2k. At level 2 the line is at its end, so even a million leaves the button off.
    /// </summary>
    [Theory]
    [InlineData(200f, 0, true, "200")]
    [InlineData(199.99f, 0, false, "200")]
    [InlineData(1200f, 1, true, "1.2k")]
    [InlineData(1000000f, 2, false, "Max")]
    public void An_upgrade_row_shows_the_next_price_and_takes_presses_when_affordable(float money, int level, bool interactable, string price)
    {
        var game = Launch();
        Buy(0);
        var line = game.Gm.unlockOrder[0].GetComponent<LevelMangament>()!;
        // Level and money are set before the screen opens, so the row is filled from these values.
        line.level = level;
        game.Gm.money = money;
        game.Click(Find<Button>("UpgradeButton"));
        game.RunSeconds(1.6f);

        var row = Rows(0).Single();
        Assert.Equal(price, row.price!.Value);
        // Levels count from 0 in the data and from 1 on the screen: level 1 reads "Level: 2".
        Assert.Equal("Level: " + (level + 1), row.level!.Value);
        Assert.Equal(interactable, row.upgradeBtn!.Interactable);
        Assert.False(row.bg!.ActiveSelf);
        Assert.Equal(HudBuilder.Coin, row.btnIcon!.Sprite);
    }

    [Fact]
    public void Pressing_an_upgrade_row_pays_and_raises_the_line()
    {
        var game = Launch();
        Buy(0);
        game.Gm.money = 250f;
        game.Click(Find<Button>("UpgradeButton"));
        game.RunSeconds(1.6f);
        var row = Rows(0).Single();

        game.Click(row.upgradeBtn!);
        // The first press takes 200 of the 250. The second finds 50 against a price of 1200 and
        // must change nothing, so the line stays at level 1 with its first unlock active and its
        // second not.
        game.Click(row.upgradeBtn!);

        var line = row.levelMangament!;
        Assert.Equal(1, line.level);
        Assert.Equal(50f, game.Gm.money);
        Assert.True(line.unlocks[0].ActiveSelf);
        Assert.False(line.unlocks[1].ActiveSelf);
        Assert.Equal("Level: 2", row.level!.Value);
    }

    [Fact]
    public void An_upgrade_pressed_after_the_money_went_is_refused()
    {
        var game = Launch();
        Buy(0);
        game.Gm.money = 200f;
        game.Click(Find<Button>("UpgradeButton"));
        game.RunSeconds(1.6f);
        var row = Rows(0).Single();
        Assert.True(row.upgradeBtn!.Interactable);

        // The row was drawn as affordable at 200, and no frame runs after the money drops to 120.
        // Calling Upgrade directly goes past the button's state, so the refusal has to come from
        // Upgrade's own check of the money.
        game.Gm.money = 120f;
        row.Upgrade();

        Assert.Equal(0, row.levelMangament!.level);
        Assert.Equal(120f, game.Gm.money);
    }

    [Fact]
    public void A_line_on_sale_is_reachable_and_a_later_one_locked()
    {
        var game = Launch();
        Buy(0);
        game.Click(Find<Button>("UpgradeButton"));
        game.RunSeconds(1.6f);
        game.Click(Find<Button>("Tab3"));
        game.RunFrames(1);
        var onSale = Rows(3).Single();
        // A line that is on sale but not yet bought is shown like an open one, without the cover
        // and at level 1. One further on is covered, reads level 0 and carries the cross in place
        // of the coin.
        Assert.False(onSale.bg!.ActiveSelf);
        Assert.Equal("Level: 1", onSale.level!.Value);

        game.Click(Find<Button>("Tab1"));
        game.RunFrames(2);
        var locked = Rows(1).Single();

        Assert.True(locked.bg!.ActiveSelf);
        Assert.Equal("Locked", locked.price!.Value);
        Assert.Equal("Level: 0", locked.level!.Value);
        Assert.False(locked.upgradeBtn!.Interactable);
        Assert.Equal(HudBuilder.Cross, locked.btnIcon!.Sprite);
    }

    [Fact]
    public void Every_text_index_the_scene_uses_is_in_the_table()
    {
        var game = Launch();
        int rows = LanguageManager.instance!.file!.textLanguages.Count;

        // Inactive objects are included because panels that are closed at launch carry texts too.
        // Valid indices run from 0 to the number of rows less one.
        foreach (var setter in game.Engine.FindObjectsOfType<LaguageSetter>(includeInactive: true)) Assert.InRange(setter.index, 0, rows - 1);
        foreach (var line in game.Engine.FindObjectsOfType<LevelMangament>(includeInactive: true)) Assert.InRange(line.titleIndex, 0, rows - 1);
    }

    private List<UpgradeItem> Rows(int tab)
    {
        var list = Ui.tabs[tab].GetComponent<GetUpgradeForTab>()!.contents!;
        var rows = new List<UpgradeItem>();
        for (int i = 0; i < list.ChildCount; i++)
        {
            var row = list.GetChild(i).GameObject;
            // Children that are already destroyed may still be in the list when a tab is refilled,
            // and some may not be rows at all; both are passed over.
            if (!row.IsDestroyed && row.GetComponent<UpgradeItem>() is { } item) rows.Add(item);
        }

        return rows;
    }
}
