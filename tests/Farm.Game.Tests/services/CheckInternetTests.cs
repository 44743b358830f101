/*
 * Checks the notice that appears when the network is lost. Start builds a scene with the checker
 * and its notice and runs the first frame; the tests then switch the fixture's network and move
 * game time around the five-second interval to see when the notice changes.
 */
namespace Farm.Game.Tests;

public class CheckInternetTests
{
    private static (ShellFixture App, GameObject Notice) Start(float interval = 5f)
    {
        var app = new ShellFixture();
        GameObject notice = null!;
        app.Show(scene =>
        {
            notice = scene.CreateObject("NoInternet");
            // The fields are filled after the component is added but before the first frame runs,
            // so the first check already uses them.
            var check = scene.CreateObject("Connectivity").AddComponent<CheckInternet>();
            check.checkInterval = interval;
            check.noInternetUI = notice;
        });
        app.Host.RunFrame();
        return (app, notice);
    }

    [Fact]
    public void The_notice_hides_at_once_while_the_network_is_up()
    {
        var (app, notice) = Start();
        using var _ = app;
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void The_notice_shows_within_one_interval_of_losing_the_network_and_hides_within_one_of_its_return()
    {
        var (app, notice) = Start();
        using var _ = app;
        app.Host.RunSeconds(1f);

        app.NetworkUp = false;
        // About 4.5 seconds have passed since the first check, so the loss is not noticed yet; the
        // next 0.6 seconds cross the 5-second mark. The return of the network is timed the same
        // way around 10 seconds.
        app.Host.RunSeconds(3.5f);
        Assert.False(notice.ActiveSelf);
        app.Host.RunSeconds(0.6f);
        Assert.True(notice.ActiveSelf);

        app.NetworkUp = true;
        app.Host.RunSeconds(4.5f);
        Assert.True(notice.ActiveSelf);
        app.Host.RunSeconds(0.6f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void Checks_stop_while_game_time_stands_still()
    {
        var (app, notice) = Start();
        using var _ = app;
        app.Engine.Time.TimeScale = 0f;
        app.NetworkUp = false;

        // Four intervals pass on the host, but with a time scale of 0 no check falls due. Once
        // time moves again, a single interval is enough.
        app.Host.RunSeconds(20f);
        Assert.False(notice.ActiveSelf);
        app.Engine.Time.TimeScale = 1f;
        app.Host.RunSeconds(5.1f);
        Assert.True(notice.ActiveSelf);
    }

    [Fact]
    public void A_missing_notice_is_skipped()
    {
        using var app = new ShellFixture();
        // noInternetUI is left unset, and the checks must still run without logging an error.
        app.Show(scene => scene.CreateObject("Connectivity").AddComponent<CheckInternet>());
        app.NetworkUp = false;
        app.Host.RunSeconds(11f);
        Assert.Empty(app.Engine.Log.ErrorLines);
    }
}
