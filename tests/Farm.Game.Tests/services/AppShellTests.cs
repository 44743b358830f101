/*
 * Starts the whole app shell from its loading scene and checks what a player meets on the way to
 * the game: the privacy page, its link, the review prompt and the frame rate. Each test goes
 * through Launch, which stores the settings of an earlier run before the app starts, and then
 * advances the host by frames or seconds. What happened is read from the active scene, the
 * settings, the log and the recording services of the fixture.
 */
namespace Farm.Game.Tests;

public class AppShellTests
{
    /// <summary>
    /// Settings are written before app.Launch so that the startup code finds them. Zero leaves a
    /// key unwritten, as on a new installation, and the before callback can store anything else.
    /// The caller owns the returned fixture and disposes it.
    /// </summary>
    private static ShellFixture Launch(int accepted = 0, int launches = 0, string[]? flags = null, Action<ShellFixture>? before = null)
    {
        var app = new ShellFixture(flags);
        if (accepted != 0) app.Engine.Settings.SetInt(PrivacyPolicyManager.AcceptedKey, accepted);
        if (launches != 0) app.Engine.Settings.SetInt(RManager.LaunchCountKey, launches);
        before?.Invoke(app);
        app.Launch();
        return app;
    }

    [Fact]
    public void The_first_launch_shows_the_privacy_page_and_the_continue_button_opens_the_game()
    {
        using var app = Launch();

        Assert.True(app.Host.RunUntil(() => app.ActiveScene == AppScenes.Privacy, 3f));
        // The key is already 1 while the page is showing, before the button is clicked.
        Assert.Equal(1, app.Engine.Settings.GetInt(PrivacyPolicyManager.AcceptedKey));
        // Five idle seconds show that the page waits for the button and does not move on by
        // itself.
        app.Host.RunSeconds(5f);
        Assert.Equal(AppScenes.Privacy, app.ActiveScene);

        app.Click(app.Button("Continue"));

        Assert.Equal(AppScenes.Game, app.ActiveScene);
        Assert.Equal(new[] { AppScenes.Loading, AppScenes.Privacy, AppScenes.Game }, app.Loaded);
    }

    /// <summary>
    /// The value 7 shows that any non-zero number counts as accepted here and that it is kept, not
    /// rewritten to 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_later_launch_goes_from_the_loading_bar_straight_to_the_game(int stored)
    {
        using var app = Launch(accepted: stored, launches: 1);

        Assert.True(app.Host.RunUntil(() => app.ActiveScene == AppScenes.Game, 3f));
        app.Host.RunSeconds(2f);

        Assert.Equal(new[] { AppScenes.Loading, AppScenes.Game }, app.Loaded);
        Assert.Equal(stored, app.Engine.Settings.GetInt(PrivacyPolicyManager.AcceptedKey));
    }

    [Fact]
    public void The_privacy_link_opens_the_stored_address_in_the_browser_as_one_argument()
    {
        const string url = "https://example.org/privacy?lang=en&v=2";
        using var app = Launch(before: a => a.Engine.Settings.SetString(OpenURL.UrlKey, url));
        app.Host.RunUntil(() => app.ActiveScene == AppScenes.Privacy, 3f);

        app.Click(app.Button("Privacy policy link"));

        var started = Assert.Single(app.Launched);
        Assert.False(started.UseShellExecute);
        Assert.Equal(UrlOpener.OpenerProgram(), started.FileName);
        // The address contains an ampersand, which a shell would treat as a separator; with no
        // shell and a single list entry it reaches the opener whole.
        Assert.Equal(new[] { url }, started.ArgumentList);
        Assert.Equal(AppScenes.Privacy, app.ActiveScene);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void A_privacy_address_that_is_not_a_web_page_is_refused(string url)
    {
        using var app = Launch(before: a => a.Engine.Settings.SetString(OpenURL.UrlKey, url));
        app.Host.RunUntil(() => app.ActiveScene == AppScenes.Privacy, 3f);

        app.Click(app.Button("Privacy policy link"));

        Assert.Empty(app.Launched);
        // The refusal leaves a debug line, which tells it apart from a click that did nothing.
        Assert.Contains(app.Engine.Log.DebugLines, l => l.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    /// <summary>
    /// The number stored is one less than the launch under test, because startup adds one: 4 stored
    /// becomes launch 5, which asks, while 5 stored becomes launch 6, which does not. Besides the
    /// first launch, the multiples of five ask.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(15, true)]
    public void The_review_prompt_is_asked_for_on_the_first_and_every_fifth_launch_after_the_wait(int launch, bool asks)
    {
        using var app = Launch(accepted: 1, launches: launch - 1);
        app.Host.RunFrame();
        var reviews = app.Services.Review;
        float wait = RManager.instance!.waitTime;

        Assert.Equal(launch, RManager.instance.launchCount);
        Assert.Equal(launch, app.Engine.Settings.GetInt(RManager.LaunchCountKey));
        Assert.Equal(1, app.Count($"Oyun {launch} kez açıldı"));
        // The two runs sit on either side of the wait: nothing is requested 0.1 seconds short of
        // it, and the request has been made 0.1 seconds past it.
        app.Host.RunSeconds(wait - 0.1f);
        Assert.Equal(0, reviews.RequestsMade);
        app.Host.RunSeconds(0.2f);
        Assert.Equal(asks ? 1 : 0, reviews.RequestsMade);
        // Two more waits go by to show that the prompt does not come back.
        app.Host.RunSeconds(wait * 2f);
        Assert.Equal(asks ? 1 : 0, reviews.PromptsShown);
    }

    [Fact]
    public void The_review_prompt_closes_with_not_now_and_is_not_shown_again_this_run()
    {
        // No launch count is stored, so this is launch 1, one of those that ask.
        using var app = Launch(accepted: 1);
        app.Host.RunSeconds(LoadingSceneBuilder.ReviewWaitTime + 0.5f);
        var prompt = app.Services.Review.Prompt!;

        app.Click(prompt.NotNow);
        app.Host.RunSeconds(LoadingSceneBuilder.ReviewWaitTime * 2f);

        Assert.Null(app.Services.Review.Prompt);
        Assert.Equal(1, app.Services.Review.PromptsShown);
        Assert.Equal(AppScenes.Game, app.ActiveScene);
    }

    [Fact]
    public void A_failed_review_request_ends_the_review_silently()
    {
        using var app = Launch(accepted: 1, flags: ["review=fail"]);

        app.Host.RunSeconds(LoadingSceneBuilder.ReviewWaitTime * 2f);

        // The request was made, so the missing prompt comes from the failure and not from a launch
        // that does not ask.
        Assert.Equal(1, app.Services.Review.RequestsMade);
        Assert.Equal(0, app.Services.Review.PromptsShown);
        Assert.DoesNotContain(app.Engine.Log.DebugLines, l => l.Contains("review", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Coming back to the loading scene builds its objects a second time. The managers of the first
    /// visit must survive, and the new ones must go without counting a launch, loading another ad
    /// or subscribing again.
    /// </summary>
    [Fact]
    public void Loading_scene_0_again_keeps_the_first_managers_and_counts_no_new_launch()
    {
        using var app = Launch(accepted: 1);
        app.Host.RunUntil(() => app.ActiveScene == AppScenes.Game, 3f);
        var review = RManager.instance!;
        var ads = AdsManager.instance!;

        app.Engine.Scenes.LoadScene(AppScenes.Loading);
        app.Host.RunUntil(() => app.ActiveScene == AppScenes.Game, 3f);

        Assert.Same(review, RManager.instance);
        Assert.Same(ads, AdsManager.instance);
        Assert.Equal(1, app.Engine.Settings.GetInt(RManager.LaunchCountKey));
        Assert.Equal(1, app.Count("Oyun 1 kez açıldı"));
        Assert.Equal(1, app.Count("Loading the rewarded ad."));
        Assert.Single(app.Engine.FindObjectsOfType<RManager>(includeInactive: true));
        // Waits for the dependency check, so that a second subscription would have had time to
        // show in the count below.
        Assert.True(ShellFixture.Wait(app.Find<PushNotifications>().dependencyCheck));
        Assert.Equal(1, app.Services.Push.TokenSubscribers);
    }

    [Fact]
    public void The_app_asks_for_60_frames_per_second()
    {
        using var app = Launch();
        // Still -1 after launch: the rate is set during the first frame, not while the scene is
        // being built.
        Assert.Equal(-1, app.Engine.Time.TargetFrameRate);
        app.Host.RunFrame();
        Assert.Equal(60, app.Engine.Time.TargetFrameRate);
    }
}
