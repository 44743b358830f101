/*
 * Presses a real offer button in a headless app and checks which of the two advert callbacks runs,
 * how often, when and on which thread. Start prepares the app, shows a scene built by Offer and
 * runs one frame, so a load that was not held has already reached the game when the test body
 * begins. Clicks then go through AdsManager to the RewardedAds unit, and Offer counts the
 * outcomes. Held loads arrive only after a release on a worker thread followed by a frame. Each
 * test disposes of its app, which clears the static AdsManager instance before another test builds
 * a front.
 */
namespace Farm.Game.Tests;

public class RewardedAdsTests
{
    private const string Loading = "Loading the rewarded ad.";
    private const string Closed = "Rewarded ad full screen content closed.";

    /// <summary>The advert front and unit, and an offer button that asks for an advert as every caller does.</summary>
    private sealed class Offer
    {
        public int Completed;
        public int Failed;
        /// <summary>
        /// Value of Failed at the moment ShowReward returned. It stays -1 until a request has
        /// returned, so 0 means that the request returned without failing.
        /// </summary>
        public int FailedWithinCall = -1;
        /// <summary>
        /// Number of loading lines logged when the failure action ran, which shows whether the next
        /// load had started by then. It stays -1 if no failure ran.
        /// </summary>
        public int LoadingLinesAtFail = -1;
        public readonly List<(int Thread, bool Delivering)> Where = new();
        public RewardedAds Unit = null!;
        public Button Button = null!;

        /// <summary>
        /// Sets isTest and the front's reward during the scene build, before a frame runs, because
        /// the unit id depends on the flag and is expected to be settled by the time Start returns.
        /// </summary>
        public void Build(Scene scene, ShellFixture app, bool isTest)
        {
            var front = scene.CreateObject("Ads");
            var ads = front.AddComponent<AdsManager>();
            Unit = front.AddComponent<RewardedAds>();
            Unit.isTest = isTest;
            ads.reward = Unit;

            var canvas = global::Farm.Platform.Ui.Canvas(scene, "Offer canvas");
            Button = global::Farm.Platform.Ui.Button(canvas.RectTransform, "Watch", Anchor.Center, Vector2.Zero, new Vector2(400f, 200f), () =>
            {
                // With no front alive the click does nothing, and the counters and markers keep
                // their starting values.
                if (AdsManager.instance is not { } front) return;
                front.ShowReward(() => Note(app, ref Completed), () =>
                {
                    LoadingLinesAtFail = app.Count(RewardedAdsTests.Loading);
                    Note(app, ref Failed);
                }, "income");
                // Read straight after the call, so a failure delivered in a later frame is not
                // included. The count is cumulative: a third request that fails at once leaves 3
                // here.
                FailedWithinCall = Failed;
            });
        }

        private void Note(ShellFixture app, ref int counter)
        {
            counter++;
            // Records the thread and whether the dispatcher was delivering, so a test can tell a
            // callback run from the main-thread queue from one run directly on a worker.
            Where.Add((Environment.CurrentManagedThreadId, app.Services.Dispatcher.IsDelivering));
        }
    }

    /// <summary>
    /// Builds the app in an order that matters: holding and settings come before Show, because the
    /// scene's advert unit picks its id and starts its first load from them. A later change would
    /// miss that load.
    /// </summary>
    private static (ShellFixture App, Offer Offer) Start(string[]? flags = null, bool isTest = false, bool holdLoads = false, Action<ShellFixture>? before = null)
    {
        var app = new ShellFixture(flags);
        app.Delays.Hold = holdLoads;
        before?.Invoke(app);
        var offer = new Offer();
        app.Show(scene => offer.Build(scene, app, isTest));
        // Delivers the result of the first load. With holdLoads there is nothing to deliver yet
        // and rewardedAd stays null.
        app.Host.RunFrame();
        return (app, offer);
    }

    [Fact]
    public void A_request_before_the_first_advert_has_loaded_fails_within_the_call_and_never_completes()
    {
        var (app, offer) = Start(holdLoads: true);
        using var _ = app;

        app.Click(offer.Button);

        Assert.Equal(1, offer.FailedWithinCall);
        Assert.Equal(0, offer.Completed);
        Assert.Null(app.Services.Ads.Showing);
        app.Delays.ReleaseOnWorker(app.Services.Dispatcher);
        // The late advert is delivered here, and ten seconds leave room for a wrong second
        // outcome. The failed request must not be revived by it.
        app.Host.RunSeconds(10f);
        Assert.NotNull(offer.Unit.rewardedAd);
        Assert.Equal((0, 1), (offer.Completed, offer.Failed));
    }

    [Fact]
    public void Closing_an_advert_early_runs_the_completion_once_and_loads_the_next()
    {
        var (app, offer) = Start();
        using var _ = app;
        var first = offer.Unit.rewardedAd;
        Assert.NotNull(first);

        app.Click(offer.Button);
        // The flag is already true once the advert opens, long before a reward is earned, which is
        // why an early close still counts as complete.
        Assert.True(offer.Unit.isReceivedReward);
        app.Host.RunSeconds(1f);
        Assert.Equal(0, offer.Completed);
        app.Click(app.Services.Ads.Showing!.Overlay!.CloseButton);

        Assert.Equal((1, 0), (offer.Completed, offer.Failed));
        Assert.False(offer.Unit.isReceivedReward);
        // The advert was closed after about one second, too soon for its own reward event, so the
        // completion comes from the close.
        Assert.Equal(0, app.Count("Rewarded ad rewarded the user. Type: Reward, amount: 1."));
        // One loading line comes from the start and one from the close.
        Assert.Equal(2, app.Count(Loading));
        Assert.True(first!.IsDestroyed);
        app.Host.RunFrame();
        Assert.NotSame(first, offer.Unit.rewardedAd);
        Assert.True(offer.Unit.rewardedAd!.CanShow());
        // Extra time to show that the replacement advert does not run the old completion again.
        app.Host.RunSeconds(10f);
        Assert.Equal(1, offer.Completed);
    }

    [Fact]
    public void A_watched_advert_reports_its_events_and_completes_only_when_closed()
    {
        var (app, offer) = Start();
        using var _ = app;

        app.Click(offer.Button);
        // Six seconds is long enough for the reward event to be logged, yet Completed must stay 0
        // until the close.
        app.Host.RunSeconds(6f);
        Assert.Equal(0, offer.Completed);
        app.Click(app.Services.Ads.Showing!.Overlay!.Card);
        app.Click(app.Services.Ads.Showing!.Overlay!.CloseButton);
        app.Host.RunFrame();

        // The prefix is case-sensitive and leaves out the "Loading the rewarded ad." lines, so the
        // array below checks the exact order of the advert's events alone.
        var lines = app.Engine.Log.DebugLines.Where(l => l.StartsWith("Rewarded ad", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            "Rewarded ad loaded with response : house advert 1 for unit farm-colony/house-rewarded, served on this device",
            "Rewarded ad full screen content opened.",
            "Rewarded ad recorded an impression.",
            "Rewarded ad paid 0 USD.",
            "Rewarded ad rewarded the user. Type: Reward, amount: 1.",
            "Rewarded ad was clicked.",
            Closed,
            "Rewarded ad loaded with response : house advert 2 for unit farm-colony/house-rewarded, served on this device",
        }, lines);
        Assert.Equal((1, 0), (offer.Completed, offer.Failed));
    }

    [Fact]
    public void After_a_failed_load_every_request_fails_at_once_and_no_new_load_starts()
    {
        var (app, offer) = Start(["ads=fail-load"]);
        using var _ = app;
        Assert.Contains("Rewarded ad failed to load an ad with error : Code: 3, Message: No advert is available.", app.Engine.Log.ErrorLines);

        // The three waits add up to a minute in which a retry could show itself. Failed grows by
        // one per click, so FailedWithinCall must equal i.
        for (int i = 1; i <= 3; i++)
        {
            app.Click(offer.Button);
            Assert.Equal(i, offer.FailedWithinCall);
            app.Host.RunSeconds(20f);
        }

        Assert.Equal(0, offer.Completed);
        Assert.Null(offer.Unit.rewardedAd);
        Assert.Equal(1, app.Services.Ads.LoadsStarted);
        Assert.Equal(1, app.Count(Loading));
    }

    [Fact]
    public void A_failure_to_open_is_logged_and_a_new_load_starts_before_the_failure_action()
    {
        var (app, offer) = Start(before: a => a.Engine.Settings.SetString(AdSettings.ModeKey, "fail-open"));
        using var _ = app;

        app.Click(offer.Button);

        // Zero, not -1: the request returned first, and the failure arrived before Click had
        // finished its two frames.
        Assert.Equal(0, offer.FailedWithinCall);
        Assert.Equal((0, 1), (offer.Completed, offer.Failed));
        // One line from the start plus one from the new load, already logged when the failure
        // action ran.
        Assert.Equal(2, offer.LoadingLinesAtFail);
        Assert.Contains("Rewarded ad failed to open full screen content with error : Code: 4, Message: The advert could not cover the screen.", app.Engine.Log.ErrorLines);
        Assert.Null(app.Services.Ads.Showing);
        Assert.True(offer.Unit.isReceivedReward);

        // Only opening was set to fail, so the advert loaded after the failure can be shown once
        // the mode is back to "ok".
        app.Engine.Settings.SetString(AdSettings.ModeKey, "ok");
        app.Host.RunFrame();
        app.Click(offer.Button);
        app.Click(app.Services.Ads.Showing!.Overlay!.CloseButton);
        Assert.Equal((1, 1), (offer.Completed, offer.Failed));
    }

    [Fact]
    public void Only_the_latest_request_hears_the_outcome()
    {
        var (app, offer) = Start(holdLoads: true);
        using var _ = app;
        int firstCompleted = 0;
        int secondCompleted = 0;
        // No advert is loaded yet, so this request fails with a null failure action, which must be
        // tolerated. Its completion must not be kept for the next advert.
        offer.Unit.ShowRewardedAd(() => firstCompleted++, null, "income");

        app.Delays.ReleaseOnWorker(app.Services.Dispatcher);
        app.Host.RunFrame();
        offer.Unit.ShowRewardedAd(() => secondCompleted++, null, "speed");
        app.Click(app.Services.Ads.Showing!.Overlay!.CloseButton);

        Assert.Equal((0, 1), (firstCompleted, secondCompleted));
    }

    [Fact]
    public void Results_from_worker_threads_reach_the_game_on_the_main_thread_between_frames()
    {
        var (app, offer) = Start(holdLoads: true);
        using var _ = app;
        int main = Environment.CurrentManagedThreadId;

        app.Delays.ReleaseOnWorker(app.Services.Dispatcher);
        // The release only queues the result; the field changes when a frame delivers it.
        Assert.Null(offer.Unit.rewardedAd);
        app.Host.RunFrame();
        Assert.NotNull(offer.Unit.rewardedAd);

        app.Click(offer.Button);
        app.Click(app.Services.Ads.Showing!.Overlay!.CloseButton);
        // Hold is still on, so the load started by the close waits as well and needs its own
        // release.
        app.Delays.ReleaseOnWorker(app.Services.Dispatcher);
        app.Host.RunFrame();
        // Makes the second click fail, so that Where holds one completion and one failure to
        // check.
        app.Engine.Settings.SetString(AdSettings.ModeKey, "fail-open");
        app.Click(offer.Button);

        Assert.Equal((1, 1), (offer.Completed, offer.Failed));
        Assert.All(offer.Where, w => Assert.Equal((main, true), w));
    }

    [Theory]
    [InlineData(true, null, "ca-app-pub-3940256099942544/5224354917")]
    [InlineData(false, null, "farm-colony/house-rewarded")]
    [InlineData(true, "test-unit-from-settings", "test-unit-from-settings")]
    [InlineData(false, "unit-from-settings", "unit-from-settings")]
    public void The_unit_is_chosen_once_at_creation_from_the_test_flag_and_the_settings(bool isTest, string? stored, string expected)
    {
        var (app, offer) = Start(isTest: isTest, before: a =>
        {
            // Stores the id under the key that matches the flag. With null nothing is stored, and
            // the first two rows expect the built-in id for each flag.
            if (stored != null) a.Engine.Settings.SetString(isTest ? AdSettings.TestUnitKey : AdSettings.ProductionUnitKey, stored);
        });
        using var _ = app;

        Assert.Equal(expected, offer.Unit.Ad_Unit);
        Assert.Equal(expected, offer.Unit.rewardedAd!.UnitId);
    }

    [Fact]
    public void A_front_without_a_unit_fails_the_request_at_once()
    {
        var (app, offer) = Start();
        using var _ = app;
        // The unit's advert is loaded by now, but the front can no longer reach it and must answer
        // the request itself.
        AdsManager.instance!.reward = null;

        app.Click(offer.Button);

        Assert.Equal(1, offer.FailedWithinCall);
        Assert.Null(app.Services.Ads.Showing);
    }

    [Fact]
    public void A_second_front_removes_its_own_object_and_the_first_stays()
    {
        var (app, offer) = Start();
        using var _ = app;
        var first = AdsManager.instance!;

        var copy = app.Engine.Scenes.Active.CreateObject("Second ads").AddComponent<AdsManager>();
        app.Host.RunFrame();

        Assert.Same(first, AdsManager.instance);
        Assert.True(copy.IsDestroyed);
        Assert.Same(app.Engine.Scenes.Persistent, first.GameObject.Scene);
        // This runs Offer.Build again and so creates yet another front. The first one lives in the
        // persistent scene and must outlast both the load and the newcomer.
        app.Engine.Scenes.LoadScene(AppScenes.Game);
        Assert.Same(first, AdsManager.instance);
        Assert.False(first.IsDestroyed);
    }
}
