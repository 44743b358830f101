/*
 * Times the loading bar frame by frame, from its first step to the switch to the game. Start
 * launches the app with the policy accepted and listens for the end event before any test frame
 * runs, so the recorded frame numbers count from launch. The bar depends on the game clock since
 * launch, not on time spent in the scene, which is why a later visit behaves differently from the
 * first.
 */
namespace Farm.Game.Tests;

public class LoadingScreenTests
{
    /// <summary>The loading scene with the frame of every end-of-loading event noted.</summary>
    private static (ShellFixture App, LoadingScreen Screen, List<int> Ends) Start(float frameTime, int accepted = 1)
    {
        var app = new ShellFixture(frameTime: frameTime);
        app.Engine.Settings.SetInt(PrivacyPolicyManager.AcceptedKey, accepted);
        app.Launch();
        var screen = app.Find<LoadingScreen>();
        var ends = new List<int>();
        screen.OnNextScene.AddListener(() => ends.Add(app.Engine.Time.FrameCount));
        return (app, screen, ends);
    }

    // Each frame adds a quarter of the game clock: after k frames of length d the bar holds d·k(k+1)/8 of 5.
    [Theory]
    [InlineData(1f / 60f, 0.0008333f, 44, 0.825f, 74)]
    [InlineData(1f / 30f, 0.0016667f, 31, 0.82667f, 46)]
    public void The_bar_fills_by_a_quarter_of_the_game_clock_each_frame_then_holds_half_a_second(
        float frameTime, float afterFirstFrame, int holdFrame, float fillAtHold, int endFrame)
    {
        var (app, screen, ends) = Start(frameTime);
        using var _ = app;
        var bar = screen.Loading_2_Image!;

        app.Host.RunFrame();
        Assert.Equal(afterFirstFrame, bar.FillAmount, 5);
        // One frame has already run, so this stops just before the hold frame.
        app.Host.RunFrames(holdFrame - 2);
        Assert.True(bar.FillAmount < 0.8f);
        app.Host.RunFrame();
        Assert.Equal(fillAtHold, bar.FillAmount, 4);

        app.Host.RunFrames(endFrame - holdFrame - 1);
        Assert.Equal(fillAtHold, bar.FillAmount, 4);
        Assert.Empty(ends);
        app.Host.RunFrame();

        Assert.Equal(new[] { endFrame }, ends);
        Assert.Equal(1f, bar.FillAmount);
        // The event fires while the loading scene is still active; the game scene takes over in
        // the next frame.
        Assert.Equal(AppScenes.Loading, app.ActiveScene);
        app.Host.RunFrame();
        Assert.Equal(AppScenes.Game, app.ActiveScene);
    }

    [Fact]
    public void Late_in_the_run_the_bar_fills_in_one_frame()
    {
        var (app, _, _) = Start(1f / 60f);
        using var _app = app;
        app.Host.RunUntil(() => app.ActiveScene == AppScenes.Game, 3f);
        // The clock is now past 30 seconds, so one frame adds more than 7.5 to a bar that holds 5.
        // It fills at once and skips the half-second hold.
        app.Host.RunSeconds(30f);

        app.Engine.Scenes.LoadScene(AppScenes.Loading);
        var screen = app.Find<LoadingScreen>();
        int ends = 0;
        screen.OnNextScene.AddListener(() => ends++);
        app.Host.RunFrame();

        Assert.Equal(1, ends);
        Assert.Equal(1f, screen.Loading_2_Image!.FillAmount);
        app.Host.RunFrame();
        Assert.Equal(AppScenes.Game, app.ActiveScene);
    }

    [Fact]
    public void The_bar_waits_while_game_time_stands_still_in_its_last_half_second()
    {
        var (app, screen, ends) = Start(1f / 60f);
        using var _ = app;
        // Frame 44 is where the hold begins at this frame rate, so the pause falls inside it.
        app.Host.RunFrames(44);

        app.Engine.Time.TimeScale = 0f;
        app.Host.RunSeconds(5f);
        Assert.Empty(ends);
        app.Engine.Time.TimeScale = 1f;
        app.Host.RunSeconds(0.55f);

        Assert.Single(ends);
        Assert.Equal(1f, screen.Loading_2_Image!.FillAmount);
    }
}
