/*
 * Drives the HUD manager through a headless game and checks its texts, switches, tabs, pop-ups,
 * first wheel and time scale. Launch replaces the running game with a new one on the same
 * temporary folder, so a test can launch twice to see what was stored. It also replaces the HUD
 * pieces, so references taken from an earlier launch belong to the closed game. Most changes to
 * game state reach the HUD only in the next frame, which is why the tests run frames before
 * reading it.
 */
namespace Farm.Game.Tests;

public sealed class UIManagerTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private GameFixture? _game;
    private HudPieces _hud = new();

    public void Dispose()
    {
        // The game is closed before the folder it was given is removed.
        _game?.Dispose();
        _dir.Dispose();
    }

    private GameFixture Launch(HudPieces? hud = null, string? record = null)
    {
        _game?.Dispose();
        // The record has to be in the folder before the fixture is built, as the game starts from
        // it.
        if (record != null) _dir.Store(DataManager.Key, record);
        _hud = hud ?? new HudPieces();
        _game = new GameFixture(_hud.Create, _dir.Path);
        _game.RunFrames(1);
        return _game;
    }

    /// <summary>
    /// The suffix is chosen before rounding to two decimals: 999.999 is below 1000 and becomes
    /// "1000" without a suffix, and 999999 is 999.999 thousands and becomes "1000k".
    /// </summary>
    [Theory]
    [InlineData(999f, "999")]
    [InlineData(999.999f, "1000")]
    [InlineData(1000f, "1k")]
    [InlineData(1234f, "1.23k")]
    [InlineData(1500f, "1.5k")]
    [InlineData(999999f, "1000k")]
    [InlineData(1000000f, "1m")]
    [InlineData(1234567f, "1.23m")]
    [InlineData(1000000000f, "1b")]
    [InlineData(-5f, "-5")]
    [InlineData(0f, "0")]
    [InlineData(12.5f, "12.5")]
    public void Short_money_text(float number, string text) => Assert.Equal(text, UIManager.FormatNumber(number));

    /// <summary>
    /// Fractions are dropped, not rounded, and both parts keep their own sign: -90 is -1 minute and
    /// -30 seconds. The float nearest 1e12 is 999999995904, which leaves 24 seconds, while its
    /// minutes exceed the int range and stop at 2147483647.
    /// </summary>
    [Theory]
    [InlineData(150f, "02:30")]
    [InlineData(29.9f, "00:29")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(0.5f, "00:00")]
    [InlineData(5999.9f, "99:59")]
    [InlineData(-90f, "-01:-30")]
    [InlineData(1e12f, "2147483647:24")]
    public void Minutes_and_seconds(float seconds, string text) => Assert.Equal(text, UIManager.FormatTime(seconds));

    [Fact]
    public void The_HUD_writes_money_rounded_up_level_and_experience()
    {
        var game = Launch();
        game.Gm.money = 12.2f;
        game.Gm.currentExp = 12.1f;
        game.RunFrames(1);

        Assert.Equal("13", _hud.Ui.moneyText!.Value);
        Assert.Equal("1", _hud.Ui.levelText!.Value);
        // The text rounds experience up, but the bar below is filled from the exact value, 12.1 /
        // 100.
        Assert.Equal("13/100", _hud.Ui.expText!.Value);
        Assert.Equal(0.121f, _hud.Ui.EXPBarImage!.FillAmount, 5);

        // Rounding up comes before shortening: 1234.5 becomes 1235 and then "1.24k"; shortened
        // directly it would read "1.23k".
        game.Gm.money = 1234.5f;
        game.RunFrames(1);
        Assert.Equal("1.24k", _hud.Ui.moneyText.Value);
    }

    /// <summary>
    /// Each row shows a cart's own count and capacity: 3 of 10 for the player, 25 of 40 for the
    /// truck.
    /// </summary>
    [Theory]
    [InlineData(0f, "3/10")]
    [InlineData(50f, "25/40")]
    public void The_carried_count_is_the_truck_s_while_it_runs(float truckTime, string text)
    {
        var game = Launch();
        _hud.PlayerCart.inCart = 3;
        _hud.TruckCart.inCart = 25;
        game.Gm.truckTime = truckTime;
        game.RunFrames(2);

        Assert.Equal(text, _hud.Ui.cartText!.Value);
    }

    [Fact]
    public void Pressing_the_music_switch_twice_restores_the_stored_value_and_the_icon()
    {
        var game = Launch();
        // The switch's second child is the mark shown while the setting is off, so it is hidden at
        // the start.
        var mark = _hud.MusicSwitch.Transform.GetChild(1).GameObject;
        Assert.False(mark.ActiveSelf);

        game.Click(_hud.MusicSwitch);
        Assert.False(_hud.Ui.music);
        // The fallback of -1 tells a stored 0 from a value that was not written.
        Assert.Equal(0f, game.Engine.Settings.GetFloat("music", -1f));
        game.RunFrames(1);
        Assert.True(mark.ActiveSelf);

        game.Click(_hud.MusicSwitch);
        game.RunFrames(1);
        Assert.True(_hud.Ui.music);
        Assert.Equal(1f, game.Engine.Settings.GetFloat("music", -1f));
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void The_switches_start_from_the_stored_values()
    {
        // Written and saved before the launch, because the game reads its switches from this
        // folder when it starts.
        var store = new SettingsStore(_dir.Path);
        store.SetFloat("sound", 0f);
        store.SetFloat("music", 1f);
        store.Save();

        Launch();

        Assert.False(_hud.Ui.sound);
        Assert.True(_hud.Ui.music);
        Assert.True(_hud.SoundSwitch.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void Choosing_Vietnamese_is_stored_and_the_next_launch_starts_in_it()
    {
        var game = Launch();
        var flag = _hud.Ui.vnmeseImage!;
        Assert.False(flag.ActiveSelf);
        // Language is stored as a number: 1 at first, 0 for Vietnamese.
        Assert.Equal(1f, LanguageManager.instance!.language);

        game.Click(_hud.LanguageSwitch);
        Assert.True(flag.ActiveSelf);
        Assert.Equal(0f, LanguageManager.instance.language);
        game.Host.Pause(true);

        game = Launch();
        Assert.True(_hud.Ui.vnmeseImage!.ActiveSelf);
        Assert.Equal(0f, LanguageManager.instance!.language);
        Assert.Equal("Cấp", LanguageManager.instance.GetText(42));

        game.Click(_hud.LanguageSwitch);
        Assert.False(_hud.Ui.vnmeseImage.ActiveSelf);
        // A separate store reads the folder right after the click, so the choice must already be
        // on disk without a pause or shutdown.
        Assert.Equal(1f, new SettingsStore(_dir.Path).GetFloat("language", -1f));
    }

    [Fact]
    public void A_new_game_opens_the_first_wheel_after_1_5_s_and_hides_the_bottom_bar()
    {
        var game = Launch();
        Assert.True(game.Gm.firstRolled);
        Assert.False(_hud.Ui.BottomUI!.ActiveSelf);
        // The two waits stand on either side of the limit: about 1.4 s is too early, 1.6 s is
        // enough.
        game.RunSeconds(1.4f);
        Assert.False(_hud.Ui.FirstSpinWheel!.ActiveSelf);

        game.RunSeconds(0.2f);

        Assert.True(_hud.Ui.FirstSpinWheel.ActiveSelf);
    }

    [Fact]
    public void A_saved_game_opens_no_first_wheel()
    {
        var game = Launch(record: "{\"level\":1,\"firstRolled\":false}");
        game.RunSeconds(2f);

        Assert.False(_hud.Ui.FirstSpinWheel!.ActiveSelf);
        Assert.True(_hud.Ui.BottomUI!.ActiveSelf);
    }

    /// <summary>
    /// Zero and below count as ready, so a timer that has run past zero still shows the badge.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-3f, true)]
    [InlineData(30f, false)]
    public void The_free_turn_badge_shows_while_a_free_turn_is_ready(float timer, bool shown)
    {
        var game = Launch();
        game.Gm.freeSpinTimer = timer;
        game.RunFrames(1);

        Assert.Equal(shown, _hud.Ui.SpinNotice!.ActiveSelf);
    }

    [Fact]
    public void The_upgrade_button_appears_once_a_production_slot_exists()
    {
        var game = Launch();
        game.RunFrames(2);
        Assert.False(_hud.Ui.UpgradeIcon!.ActiveSelf);

        Build.Slot(game.Engine.Scenes.Active, 1);
        game.RunFrames(2);

        Assert.True(_hud.Ui.UpgradeIcon.ActiveSelf);
    }

    [Fact]
    public void A_tab_shows_its_page_from_the_top_and_its_own_button_stops_taking_presses()
    {
        var game = Launch();
        // Scrolled to the end beforehand, so that the later value of 1, the top, can only come
        // from opening the tab.
        _hud.Scrolls[1].NormalizedPosition = 0f;
        game.Click(_hud.TabButtons[0]);
        _hud.Ui.OpenTab(1);
        game.RunFrames(1);

        Assert.False(_hud.Scrolls[0].GameObject.ActiveSelf);
        Assert.True(_hud.Scrolls[1].GameObject.ActiveSelf);
        Assert.Equal(1f, _hud.Scrolls[1].NormalizedPosition);
        Assert.False(_hud.Ui.tabBtnImages[0].ActiveSelf);
        Assert.True(_hud.Ui.tabBtnImages[1].ActiveSelf);
        Assert.True(_hud.TabButtons[0].Interactable);
        Assert.False(_hud.TabButtons[1].Interactable);
    }

    [Fact]
    public void A_pop_up_slides_in_overshoots_and_settles()
    {
        var game = Launch();
        _hud.Ui.OpenPopUp(_hud.Popup);
        // Opening places the pop-up at its start at once, before a frame runs.
        Assert.Equal(-1920f, _hud.Popup.AnchoredPosition.Y);

        game.RunSeconds(1.0f);
        // The peak lies 384 above the resting place of 600, the same fifth as in the panel
        // animations: 1920 / 5.
        Assert.Equal(600f + 384f, _hud.Popup.AnchoredPosition.Y, 1);
        game.RunSeconds(0.55f);

        Assert.Equal(new Vector2(0f, 600f), _hud.Popup.AnchoredPosition);
    }

    [Fact]
    public void A_pop_up_still_sliding_in_cannot_be_closed()
    {
        var game = Launch();
        _hud.Ui.OpenPopUp(_hud.Popup);
        // At 0.7 s the pop-up is still rising, as its peak comes at 1 s. The close request is
        // dropped, not queued: 2.5 s later the pop-up is still open.
        game.RunSeconds(0.7f);

        _hud.Ui.TurnOffPopUp(_hud.Popup);
        game.RunSeconds(2.5f);

        Assert.True(_hud.PopupRoot.ActiveSelf);
        Assert.Equal(new Vector2(0f, 600f), _hud.Popup.AnchoredPosition);
    }

    [Fact]
    public void Closing_a_pop_up_slides_it_out_in_real_time_and_closes_its_parent()
    {
        var game = Launch();
        game.Gm.draggable = false;
        game.Gm.gainExp = false;
        _hud.Ui.TurnOffPopUp(_hud.Popup);
        // A second request during the close must not disturb the first.
        _hud.Ui.TurnOffPopUp(_hud.Popup);
        // The wait before the slide runs on game time, so it has to pass before the pause; the
        // slide itself then finishes in real time.
        game.RunSeconds(0.25f);
        _hud.Ui.PauseGame();

        game.RunSeconds(1.8f);

        Assert.False(_hud.PopupRoot.ActiveSelf);
        Assert.True(game.Gm.gainExp);
        // Position and opacity are restored after the slide, which leaves the pop-up ready to be
        // opened again.
        Assert.Equal(new Vector2(0f, 600f), _hud.Popup.AnchoredPosition);
        Assert.Equal(1f, _hud.Popup.GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void The_wait_before_a_close_stands_still_while_paused()
    {
        var game = Launch();
        _hud.Ui.PauseGame();
        // Requested after the pause, the close does not get past its game-time wait.
        _hud.Ui.TurnOffPopUp(_hud.Popup);

        game.RunSeconds(3f);

        Assert.True(_hud.PopupRoot.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Pause_resume_and_quit_set_the_time_scale()
    {
        var game = Launch();
        _hud.Ui.PauseGame();
        // Money is changed during the pause to show that the HUD keeps updating at time scale
        // zero.
        game.Gm.money = 50f;
        game.RunFrames(1);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal("50", _hud.Ui.moneyText!.Value);

        _hud.Ui.ResumeGame();
        Assert.Equal(1f, game.Engine.Time.TimeScale);

        // Paused again first, so that the scale of 1 below must come from quitting.
        _hud.Ui.PauseGame();
        _hud.Ui.QuitGame();
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void Reloading_starts_over_from_the_first_scene()
    {
        var game = Launch();
        int loaded = 0;
        // Stands in as scene 0 and counts its loads. The switch is checked a frame after the
        // request.
        game.Engine.Scenes.Register(0, "First", _ => loaded++);
        _hud.Ui.PauseGame();

        _hud.Ui.ReloadGame();
        game.RunFrames(1);

        Assert.Equal(1, loaded);
        Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex);
        // The old scene's manager must clear the static reference, or later code would reach a HUD
        // that is gone.
        Assert.Null(UIManager.instance);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_delay_runs_its_action_after_game_time()
    {
        var game = Launch();
        int runs = 0;
        // Delay only describes the wait; StartSequence sets it going. The checks at 0.45 s and
        // 0.55 s enclose the 0.5 s limit.
        _hud.Ui.StartSequence(_hud.Ui.Delay(() => runs++, 0.5f));
        game.RunSeconds(0.45f);
        Assert.Equal(0, runs);

        game.RunSeconds(0.1f);

        Assert.Equal(1, runs);
    }
}
