/*
 * Drives the level-up panel from a full experience bar to the paid reward, with and without an
 * advert, and checks the camera's look at the truck on reaching level 3. Launch builds the game
 * and adds a truck and a hidden focus camera to the scene. CompleteLevel opens the panel, then a
 * test clicks Claim or ClaimAds; ClickAndTrace records the money frame by frame and Portions
 * checks the steps in that record.
 */
namespace Farm.Game.Tests;

public sealed class LevelUpTests : IDisposable
{
    /// <summary>
    /// The plain reward for level 1, 30.000002, is paid in five equal parts of about 6.
    /// </summary>
    private const float Portion = 30.000002f / 5f;

    private PanelGame? _game;
    private GameObject _truck = null!;
    private GameObject _view = null!;

    public void Dispose() => _game?.Dispose();

    private PanelGame Launch()
    {
        _game = new PanelGame(new PanelGame.Setup
        {
            Extra = (s, _) =>
            {
                _truck = s.CreateObject("PlayerWithCar");
                _truck.Transform.Position = new Vector3(12f, 0f, -4f);
                var focus = s.CreateObject("Focus");
                _view = s.CreateObject("Focus view", focus.Transform);
                _view.Tag = "FocusCamera";
                // The view starts inactive, so a later active state can be taken as a sign that
                // the focus was triggered. The FocusCamera component sits on the parent, which
                // stays active.
                _view.SetActive(false);
                focus.AddComponent<FocusCamera>().virtualCamera = _view.AddComponent<VirtualCamera>();
            },
        });
        return _game;
    }

    /// <summary>The experience bar fills; the panel opens and has popped in.</summary>
    private static void CompleteLevel(PanelGame game)
    {
        game.Gm.currentExp = game.Gm.maxExp;
        // One frame is enough for the game to see the full bar and open the panel; the following
        // 1.1 seconds let it finish appearing so that its buttons can be clicked.
        game.RunFrames(1);
        Assert.True(game.LevelUp.Root.ActiveSelf);
        game.RunSeconds(1.1f);
    }

    /// <summary>Money after the release frame of a click on <paramref name="button"/> and after each of the next frames.</summary>
    private static List<float> ClickAndTrace(PanelGame game, Button button, int frames, bool advert = false)
    {
        game.Press(button);
        var seen = new List<float>();
        if (advert)
        {
            game.Release();
            // With an advert the reward starts after closing it, so the record begins with the
            // frames that follow. Without one, the release frame may already pay a portion and is
            // recorded first.
            game.CloseAdvert();
        }
        else
        {
            game.Release();
            seen.Add(game.Gm.money);
        }

        for (int i = 0; i < frames; i++)
        {
            game.RunFrames(1);
            seen.Add(game.Gm.money);
        }

        return seen;
    }

    /// <summary>The money increases seen in a trace; each must be one portion.</summary>
    private static int Portions(List<float> trace)
    {
        int n = 0;
        // Counting starts from 0, so the trace must come from a game that had no money before the
        // click.
        float last = 0f;
        foreach (float m in trace)
        {
            if (m == last) continue;
            Assert.Equal(Portion, m - last, 5);
            n++;
            last = m;
        }

        return n;
    }

    [Fact]
    public void Completing_level_1_shows_the_capacities_the_reward_the_bonus_and_the_advert_bonus()
    {
        var game = Launch();
        CompleteLevel(game);

        Assert.Equal("10", game.LevelUp.OldCart.Value);
        Assert.Equal("11", game.LevelUp.NewCart.Value);
        Assert.Equal("+31", game.LevelUp.Reward.Value);
        Assert.Equal("+13", game.LevelUp.ExpBonus.Value);
        Assert.Equal("+61", game.LevelUp.BonusMoney.Value);
        Assert.False(game.Gm.draggable);
    }

    /// <summary>
    /// The plain reward is 5 portions. The advert adds twice the reward, so 15 portions arrive,
    /// about 90 in all.
    /// </summary>
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 15)]
    public void Taking_the_reward_sends_the_money_in_portions_one_per_frame_and_the_bonus_experience(bool advert, int portions)
    {
        var game = Launch();
        CompleteLevel(game);
        // Experience beyond the full bar is not carried over: level 2 starts with the bonus of 13,
        // not with 53.
        game.Gm.currentExp += 40f;

        var trace = ClickAndTrace(game, advert ? game.LevelUp.ClaimAds : game.LevelUp.Claim, 40, advert);

        Assert.Equal(portions, Portions(trace));
        int first = trace.FindIndex(m => m > 0f);
        Assert.Equal(Portion, trace[first]);
        // The full sum is reached portions - 1 frames after the first portion, which leaves no
        // room for a frame without a payment. The last entry of the trace equals it, so nothing
        // more comes later.
        Assert.Equal(Portion * portions, trace[first + portions - 1], 4);
        Assert.Equal(trace[first + portions - 1], trace[^1]);
        Assert.Equal(2, game.Gm.level);
        Assert.Equal(130f, game.Gm.maxExp);
        Assert.Equal(13f, game.Gm.currentExp, 4);
    }

    [Fact]
    public void The_panel_slides_out_and_the_game_collects_again()
    {
        var game = Launch();
        CompleteLevel(game);

        game.Click(game.LevelUp.Claim);
        game.RunSeconds(2f);

        Assert.False(game.LevelUp.Root.ActiveSelf);
        Assert.True(game.Gm.draggable);
        Assert.True(game.Gm.gainExp);
        game.Gm.currentExp += 5f;
        game.RunFrames(1);
        // The 13 of the bonus plus the 5 added here make 18, which shows that experience counts
        // again after the panel has gone.
        Assert.Equal(18f, game.Gm.currentExp, 4);
    }

    [Fact]
    public void A_second_press_takes_no_second_reward()
    {
        var game = Launch();
        CompleteLevel(game);

        // Three presses follow one another before the panel has slid out. The first one decides:
        // one level, one reward of 30.000002 and no advert opened by the last press.
        game.Click(game.LevelUp.Claim);
        game.Click(game.LevelUp.Claim);
        game.Click(game.LevelUp.ClaimAds);
        game.RunSeconds(2f);

        Assert.Equal(2, game.Gm.level);
        Assert.Equal(30.000002f, game.Gm.money, 4);
        Assert.Null(game.Ads.Showing);
    }

    [Fact]
    public void A_failed_advert_leaves_the_panel_open_with_both_choices()
    {
        var game = Launch();
        game.Ads.Mode = HouseAdMode.FailOpen;
        CompleteLevel(game);

        game.Click(game.LevelUp.ClaimAds);
        game.RunSeconds(2f);

        Assert.Equal(1, game.NoticeCount);
        Assert.True(game.LevelUp.Root.ActiveSelf);
        Assert.Equal(1, game.Gm.level);
        // The bar stays full and the level unchanged, so the level-up is still pending and the
        // plain reward can be taken afterwards.
        Assert.Equal(game.Gm.maxExp, game.Gm.currentExp);

        game.Click(game.LevelUp.Claim);
        game.RunSeconds(0.5f);
        Assert.Equal(2, game.Gm.level);
    }

    [Fact]
    public void Reaching_level_3_shows_the_truck_a_second_after_the_choice()
    {
        var game = Launch();
        CompleteLevel(game);
        game.Click(game.LevelUp.Claim);
        // Four seconds let the first panel pay out and close before the bar is filled again. The
        // check after it shows that reaching level 2 did not trigger the camera.
        game.RunSeconds(4f);
        CompleteLevel(game);
        Assert.False(_view.ActiveSelf);

        game.Click(game.LevelUp.Claim);
        // The two runs bracket the delay of one second: nothing at 0.9, the view active at 1.1.
        game.RunSeconds(0.9f);
        Assert.False(_view.ActiveSelf);
        game.RunSeconds(0.2f);

        Assert.Equal(3, game.Gm.level);
        Assert.True(_view.ActiveSelf);
        // The camera follows something at the truck's position, so the view that came up is aimed
        // at the truck.
        Assert.Equal(_truck.Transform.Position, _view.GetComponent<VirtualCamera>()!.Follow!.Position);
    }
}
