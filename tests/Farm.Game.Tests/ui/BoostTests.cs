/*
 * Checks the two boost buttons, income and speed: their countdown labels, their look while a boost
 * runs and the adverts that start one. Launch builds a PanelGame and keeps it for Dispose. The
 * tests write the remaining time straight into the game manager or click a button, then run frames
 * or seconds so that the panel catches up before they read it.
 */
namespace Farm.Game.Tests;

public sealed class BoostTests : IDisposable
{
    private PanelGame? _game;

    public void Dispose() => _game?.Dispose();

    private PanelGame Launch(PanelGame.Setup? setup = null) => _game = new PanelGame(setup);

    private static bool Shown(Button button, int child) => button.Transform.GetChild(child).GameObject.ActiveSelf;

    /// <summary>
    /// The labels drop the fraction: 150.5 seconds are two full minutes and 30.5 seconds, shown as
    /// 02:30. The extra half second keeps the time taken off by the one frame from changing the
    /// digit. Zero and below count as off.
    /// </summary>
    [Theory]
    [InlineData(29.5f, "00:29")]
    [InlineData(150.5f, "02:30")]
    [InlineData(0f, "30s")]
    [InlineData(-0.01f, "30s")]
    public void The_label_counts_down_in_minutes_and_seconds_and_reads_30s_when_off(float remaining, string label)
    {
        var game = Launch();
        game.Gm.incomeBoostTime = remaining;
        game.Gm.speedBoostTime = remaining;

        game.RunFrames(1);

        Assert.Equal(label, game.Boosts.IncomeRemain.Value);
        Assert.Equal(label, game.Boosts.SpeedRemain.Value);
    }

    [Fact]
    public void A_running_boost_hides_the_first_three_children_and_takes_no_presses()
    {
        var game = Launch();
        game.Gm.incomeBoostTime = 20f;
        game.RunFrames(1);

        // Only the income boost runs, so the speed button must keep its children and stay enabled;
        // the two do not share their state.
        var income = game.Boosts.Income;
        Assert.False(income.Enabled);
        Assert.False(Shown(income, 0) || Shown(income, 1) || Shown(income, 2));
        Assert.True(game.Boosts.IncomeRemain.GameObject.ActiveInHierarchy);
        Assert.True(game.Boosts.Speed.Enabled);
        Assert.True(Shown(game.Boosts.Speed, 0) && Shown(game.Boosts.Speed, 1) && Shown(game.Boosts.Speed, 2));

        game.Click(income);

        Assert.Null(game.Ads.Showing);
        // A time still below 20 shows that the press did not start a fresh 30 seconds.
        Assert.True(game.Gm.incomeBoostTime < 20f);
    }

    [Fact]
    public void The_button_comes_back_when_the_boost_runs_out()
    {
        var game = Launch();
        game.Gm.speedBoostTime = 0.5f;

        game.RunSeconds(0.6f);

        Assert.True(game.Boosts.Speed.Enabled);
        Assert.True(Shown(game.Boosts.Speed, 2));
        Assert.Equal("30s", game.Boosts.SpeedRemain.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_watched_advert_sets_the_boost_to_30_seconds_a_fifth_of_a_second_after_it_closes(int type)
    {
        var game = Launch();
        // Reads the boost the case is about, so both buttons go through the same steps.
        float Boost() => type == 0 ? game.Gm.incomeBoostTime : game.Gm.speedBoostTime;

        game.Click(type == 0 ? game.Boosts.Income : game.Boosts.Speed);
        Assert.NotNull(game.Ads.Showing);
        // A boost won elsewhere while the advert plays is replaced, not extended.
        if (type == 0) game.Gm.incomeBoostTime = 12f;
        else game.Gm.speedBoostTime = 12f;
        game.CloseAdvert();
        // After 0.1 seconds the old boost of 12 is still counting down. After 0.25 seconds in all,
        // the delay of 0.2 has passed and the value has been set to 30, less the few hundredths
        // since then. An extension would have given about 42.
        float before = Boost();
        game.RunSeconds(0.1f);
        Assert.True(Boost() < before);

        game.RunSeconds(0.15f);

        Assert.InRange(Boost(), 29.9f, 30f);
        Assert.Equal(0, game.NoticeCount);
    }

    /// <summary>
    /// The advert can fail while loading or while opening, and both must end in one notice and no
    /// boost.
    /// </summary>
    [Theory]
    [InlineData(HouseAdMode.FailLoad)]
    [InlineData(HouseAdMode.FailOpen)]
    public void Without_an_advert_the_notice_shows_and_no_boost_starts(HouseAdMode mode)
    {
        var game = Launch(new PanelGame.Setup { AdMode = mode });

        game.Click(game.Boosts.Income);
        game.RunSeconds(0.5f);

        Assert.Equal(1, game.NoticeCount);
        Assert.True(game.Gm.incomeBoostTime <= 0f);
        Assert.Equal("30s", game.Boosts.IncomeRemain.Value);
    }

    /// <summary>
    /// With no advert service at all the press is ignored silently, unlike a failed advert, which
    /// shows a notice.
    /// </summary>
    [Fact]
    public void Without_an_advert_front_the_button_does_nothing()
    {
        var game = Launch(new PanelGame.Setup { Advert = false });

        game.Click(game.Boosts.Speed);
        game.RunSeconds(0.5f);

        Assert.Equal(0, game.NoticeCount);
        Assert.True(game.Gm.speedBoostTime <= 0f);
    }
}
