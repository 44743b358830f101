/*
 * Checks the rewarded house adverts from load to close. A load waits on a delay that the test host
 * holds; ReleaseOnWorker completes it off the main thread, and the next frame delivers the answer
 * through the dispatcher. A Recorder subscribes to the loaded advert and notes its events in
 * order, and the tests then show, click, close or destroy it. Showing takes effect at once, but
 * its events arrive only with a later frame, so tests run one before comparing them.
 */
namespace Farm.Platform.Tests;

public class HouseAdsTests
{
    private const string Unit = "farm-colony/house-rewarded";

    /// <summary>Everything an advert reports, with the thread and the moment it was reported on.</summary>
    private sealed class Recorder
    {
        private readonly ServiceHost _s;

        public Recorder(ServiceHost s) => _s = s;

        public readonly List<string> Events = new();
        /// <summary>
        /// Grows together with Events, one entry for each, so both must be cleared together.
        /// </summary>
        public readonly List<(int Thread, bool Delivering)> Where = new();
        public HouseRewardedAd? Ad;
        public AdError? LoadError;
        /// <summary>
        /// Tells a load that failed from one not answered yet, since Ad is null in both cases.
        /// </summary>
        public bool Answered;

        /// <summary>
        /// Subscribes inside the load callback, before a test can call Show, so no event of the
        /// advert is missed. A failed load is also noted as "loaded" but has nothing to subscribe
        /// to.
        /// </summary>
        public Action<HouseRewardedAd?, AdError?> OnLoaded => (ad, error) =>
        {
            Note("loaded");
            Answered = true;
            Ad = ad;
            LoadError = error;
            if (ad == null) return;
            ad.Paid += v => Note($"paid {v.Value} {v.CurrencyCode}");
            ad.ImpressionRecorded += () => Note("impression");
            ad.Clicked += () => Note("clicked");
            ad.ContentOpened += () => Note("opened");
            ad.ContentClosed += () => Note("closed");
            ad.ContentFailedToOpen += e => Note("failed " + e.Code);
        };

        public void OnReward(AdReward r) => Note($"reward {r.Type} {r.Amount}");

        private void Note(string e)
        {
            Events.Add(e);
            Where.Add((Environment.CurrentManagedThreadId, _s.Services.Dispatcher.IsDelivering));
        }
    }

    /// <summary>
    /// Takes a load through to its answer, be it an advert or an error, so callers must look at Ad
    /// or LoadError themselves. Events already holds "loaded" on return.
    /// </summary>
    private static Recorder Load(ServiceHost s, string? unit = Unit)
    {
        var r = new Recorder(s);
        s.Services.Ads.LoadRewarded(unit, s.Services.Ads.CreateRequest(), r.OnLoaded);
        s.ReleaseOnWorker();
        s.Host.RunFrame();
        Assert.True(r.Answered);
        return r;
    }

    [Fact]
    public void A_load_finished_on_a_worker_reaches_the_caller_on_the_main_thread_between_frames()
    {
        using var s = new ServiceHost();
        var r = new Recorder(s);
        s.Services.Ads.LoadRewarded(Unit, s.Services.Ads.CreateRequest(), r.OnLoaded);
        Assert.Equal(new[] { s.Services.Ads.LoadDelay }, s.Delays.Asked);

        s.ReleaseOnWorker();
        // The worker has finished, but the answer waits for the main thread's next frame.
        Assert.False(r.Answered);
        s.Host.RunFrame();

        Assert.NotNull(r.Ad);
        Assert.Null(r.LoadError);
        Assert.Equal(Unit, r.Ad!.UnitId);
        Assert.True(r.Ad.CanShow());
        Assert.Equal((Environment.CurrentManagedThreadId, true), r.Where.Single());
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("ads=ok", null, true)]
    [InlineData("ads=fail-load", null, false)]
    [InlineData(null, "fail-load", false)]
    [InlineData(null, "fail-open", true)]
    [InlineData("ads=ok", "fail-load", true)]
    [InlineData("ads=fail-load", "ok", false)]
    [InlineData("ads=sometimes", null, true)]
    public void The_flag_wins_over_the_stored_mode_and_only_fail_load_stops_loading(string? flag, string? stored, bool loads)
    {
        using var s = new ServiceHost(flag == null ? null : [flag]);
        // Stored after the host is built, so the mode has to be read no earlier than the load.
        // With "ads=ok" and a stored "fail-load" the advert loads, and with the two swapped it
        // does not.
        if (stored != null) s.Engine.Settings.SetString(AdSettings.ModeKey, stored);

        var r = Load(s);

        Assert.Equal(loads, r.Ad != null);
        if (!loads) Assert.Equal(AdError.NoFill, r.LoadError!.Code);
    }

    [Fact]
    public void An_unknown_mode_is_reported_once_and_served_as_ok()
    {
        using var s = new ServiceHost(["ads=sometimes"]);
        // Both loads meet the unknown mode, but only the first may log it.
        Load(s);
        Load(s);
        Assert.Single(s.Engine.Log.DebugLines, l => l.Contains("Unknown advert mode 'sometimes'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void A_load_without_a_unit_fails_as_an_invalid_request(string? unit)
    {
        using var s = new ServiceHost();
        var r = Load(s, unit);
        Assert.Null(r.Ad);
        Assert.Equal(AdError.InvalidRequest, r.LoadError!.Code);
    }

    [Fact]
    public void A_shown_advert_covers_the_window_and_reports_open_impression_and_pay_after_the_frame()
    {
        using var s = new ServiceHost();
        var r = Load(s);
        var below = Ui.Canvas(s.Engine.Scenes.Active, "Game HUD", sortingOrder: 500);
        // Drops the "loaded" entry, so that both lists hold only what showing reports.
        r.Events.Clear();
        r.Where.Clear();

        r.Ad!.Show(r.OnReward);

        Assert.True(r.Ad.IsShowing);
        Assert.False(r.Ad.CanShow());
        Assert.Same(r.Ad, s.Services.Ads.Showing);
        Assert.Empty(r.Events);
        s.Host.RunFrame();
        Assert.Equal(new[] { "opened", "impression", "paid 0 USD" }, r.Events);
        Assert.All(r.Where, w => Assert.Equal((Environment.CurrentManagedThreadId, true), w));

        var canvases = UiSystem.Of(s.Engine).Canvases;
        // The overlay must come last even though the other canvas has a sorting order of 500, and
        // a ray must hit its backdrop, so that presses do not reach the game below.
        Assert.Same(r.Ad.Overlay!.GetComponent<Canvas>(), canvases[^1]);
        Assert.NotSame(below, canvases[^1]);
        Assert.Equal("Backdrop", UiSystem.Of(s.Engine).Raycast(new Vector2(20f, 1900f))!.Name);
    }

    [Fact]
    public void Closing_before_the_countdown_ends_reports_the_close_and_no_reward()
    {
        using var s = new ServiceHost();
        var r = Load(s);
        r.Ad!.Show(r.OnReward);
        s.Host.RunSeconds(1.5f);
        var overlay = r.Ad.Overlay!;
        // The reward falls due at about 5 s, so 3.5 s remain here, shown as 4.
        Assert.Equal("Reward in 4 s", overlay.CountdownText);

        s.Click(overlay.CloseButton);

        // No frame is run by hand after the click: Click returns with its events already
        // delivered.
        Assert.Equal(new[] { "loaded", "opened", "impression", "paid 0 USD", "closed" }, r.Events);
        Assert.False(r.Ad.IsShowing);
        Assert.Null(s.Services.Ads.Showing);
        Assert.True(overlay.IsDestroyed);
        // Long enough for the countdown to have ended, had closing not stopped it.
        s.Host.RunSeconds(6f);
        Assert.DoesNotContain(r.Events, e => e.StartsWith("reward", StringComparison.Ordinal));
    }

    [Fact]
    public void The_reward_comes_after_the_countdown_in_real_time_even_while_the_game_is_paused()
    {
        using var s = new ServiceHost();
        var r = Load(s);
        s.Engine.Time.TimeScale = 0f;
        r.Ad!.Show(r.OnReward);
        var overlay = r.Ad.Overlay!;

        // The two runs bracket the countdown: no reward by 4.9 s, one by 5.1 s, with game time
        // standing still throughout.
        s.Host.RunSeconds(4.9f);
        Assert.DoesNotContain("reward Reward 1", r.Events);
        s.Host.RunSeconds(0.2f);
        Assert.Contains("reward Reward 1", r.Events);
        Assert.True(overlay.RewardEarned);

        s.Click(overlay.CloseButton);
        Assert.Equal("closed", r.Events[^1]);
        // Closing after the reward must not grant it a second time.
        Assert.Single(r.Events, "reward Reward 1");
    }

    [Fact]
    public void Pressing_the_card_reports_a_click_and_keeps_the_advert_open()
    {
        using var s = new ServiceHost();
        var r = Load(s);
        r.Ad!.Show(r.OnReward);
        s.Host.RunFrame();

        s.Click(r.Ad.Overlay!.Card);

        Assert.Equal("clicked", r.Events[^1]);
        Assert.True(r.Ad.IsShowing);
    }

    [Fact]
    public void The_card_moves_on_to_the_next_feature_as_real_time_passes()
    {
        using var s = new ServiceHost();
        var r = Load(s);
        r.Ad!.Show(null);
        // The caption is read before any frame runs, and the 0.1 s added below carries the clock
        // past the change.
        var first = r.Ad.Overlay!.Caption;

        s.Host.RunSeconds(HouseAdOverlay.FeatureSeconds + 0.1f);

        Assert.NotEqual(first, r.Ad.Overlay!.Caption);
    }

    [Fact]
    public void In_fail_open_mode_showing_reports_a_failure_to_open_and_covers_nothing()
    {
        using var s = new ServiceHost(["ads=fail-open"]);
        // This mode lets the load succeed; the failure comes from Show, as an event and not as an
        // exception, and still uses the advert up.
        var r = Load(s);

        r.Ad!.Show(r.OnReward);
        s.Host.RunFrame();

        Assert.Equal(new[] { "loaded", "failed " + AdError.ShowFailed }, r.Events);
        Assert.False(r.Ad.IsShowing);
        Assert.Null(s.Services.Ads.Showing);
        Assert.False(r.Ad.CanShow());
    }

    [Fact]
    public void An_advert_shows_once()
    {
        using var s = new ServiceHost();
        var r = Load(s);
        r.Ad!.Show(null);
        s.Click(r.Ad.Overlay!.CloseButton);

        Assert.False(r.Ad.CanShow());
        // Showing a spent advert does not throw; it reports a failure with the next frame.
        r.Ad.Show(null);
        s.Host.RunFrame();

        Assert.Equal("failed " + AdError.ShowFailed, r.Events[^1]);
        Assert.False(r.Ad.IsShowing);
    }

    [Fact]
    public void While_one_advert_is_on_screen_another_cannot_show()
    {
        using var s = new ServiceHost();
        var first = Load(s);
        var second = Load(s);
        first.Ad!.Show(null);

        // The second advert is loaded and unused, so only the one on screen holds it back, and
        // closing that one frees it.
        Assert.False(second.Ad!.CanShow());
        s.Click(first.Ad.Overlay!.CloseButton);
        Assert.True(second.Ad.CanShow());
    }

    [Fact]
    public void Destroying_a_shown_advert_takes_it_off_silently()
    {
        using var s = new ServiceHost();
        var r = Load(s);
        r.Ad!.Show(r.OnReward);
        var overlay = r.Ad.Overlay!;

        // Destroyed before any frame has run, so the opening, impression and pay events are still
        // undelivered and must be dropped. The six seconds also outlast the countdown, proving
        // that no reward follows.
        r.Ad.Destroy();
        s.Host.RunSeconds(6f);

        Assert.True(overlay.IsDestroyed);
        Assert.Null(s.Services.Ads.Showing);
        Assert.Equal(new[] { "loaded" }, r.Events);
    }

    [Fact]
    public void Initialising_calls_back_on_the_main_thread()
    {
        using var s = new ServiceHost();
        // Null means not called yet, which differs from false, a call made outside the
        // dispatcher's delivery.
        bool? delivering = null;
        s.Services.Ads.Initialize(() => delivering = s.Services.Dispatcher.IsDelivering);

        Assert.True(s.Services.Ads.IsInitialized);
        Assert.Null(delivering);
        s.Host.RunFrame();
        Assert.True(delivering);
    }
}
