/*
 * Checks how GameManager handles levels, carry capacity, timers, money and experience by setting
 * its fields directly and stepping a counted number of frames. Start builds a scene with little
 * more than the managers and runs one frame, so each test begins after a first step of 1/60 s.
 * What has to be in place before that step goes into the setUp callback; later changes take effect
 * in the frames the test runs itself.
 */
namespace Farm.Game.Tests;

public sealed class GameManagerTests : IDisposable
{
    private GameFixture? _game;

    /// <summary>
    /// The callback runs inside the scene builder, before any frame, so a timer set there has
    /// already lost one step when this returns.
    /// </summary>
    private GameFixture Start(Action<GameManager>? setUp = null)
    {
        _game = new GameFixture(s =>
        {
            var gm = Build.Managers(s);
            gm.GameObject.AddComponent<EffectManager>();
            setUp?.Invoke(gm);
        });
        _game.RunFrames(1);
        return _game;
    }

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The target starts at 100 and grows by a factor of 1.3 per level, the reward is 0.3 of the
    /// target, and the cart holds level + 9. Level 3 gives 100 × 1.3 × 1.3 = 169, reward 50.7 and
    /// cart 12. The odd digits are float rounding and are compared exactly, so reordering the
    /// arithmetic can fail the test.
    /// </summary>
    [Theory]
    [InlineData(1, 100f, 30.000002f, 10)]
    [InlineData(2, 130f, 39f, 11)]
    [InlineData(3, 168.99998f, 50.699997f, 12)]
    [InlineData(4, 219.69998f, 65.909996f, 13)]
    [InlineData(5, 285.60995f, 85.68299f, 14)]
    [InlineData(10, 1060.4496f, 318.1349f, 19)]
    public void Stats_follow_the_level(int level, float maxExp, float reward, int maxCart)
    {
        var gm = Start().Gm;
        gm.level = level;
        gm.UpdateStats();

        Assert.Equal(maxExp, gm.maxExp);
        Assert.Equal(reward, gm.reward);
        Assert.Equal(maxCart, gm.maxCart);
    }

    [Fact]
    public void A_new_game_starts_at_level_1()
    {
        var gm = Start().Gm;

        Assert.Equal(1, gm.level);
        Assert.Equal(10, gm.maxCart);
        Assert.Equal(100f, gm.maxExp);
        Assert.Equal(30.000002f, gm.reward);
    }

    /// <summary>
    /// UpdateStats and the frame step give different capacities. At level 35 UpdateStats caps 44 at
    /// 40, then the frame sets 44. With truck time left, the frame gives 40 at level 20 but 80 from
    /// 21.
    /// </summary>
    [Theory]
    [InlineData(35, 0f, 44)]
    [InlineData(20, 100f, 40)]
    [InlineData(21, 100f, 80)]
    public void Carry_capacity_after_a_frame_step(int level, float truckTime, int maxCart)
    {
        var game = Start();
        var gm = game.Gm;
        gm.level = level;
        gm.truckTime = truckTime;
        gm.UpdateStats();
        Assert.Equal(Math.Min(level + 9, 40), gm.maxCart);

        game.RunFrames(1);

        Assert.Equal(maxCart, gm.maxCart);
    }

    [Fact]
    public void A_boost_counts_in_the_frame_its_time_runs_out()
    {
        // A frame lasts about 0.0167 s, so the first one takes the 0.01 s timer below zero while
        // the boost still counts double.
        var game = Start(gm => gm.incomeBoostTime = 0.01f);

        Assert.Equal(2f, game.Gm.incomeBoost);
        Assert.True(game.Gm.incomeBoostTime < 0f);
        float left = game.Gm.incomeBoostTime;

        // Further frames must neither keep the boost nor count the timer down any more.
        game.RunFrames(3);

        Assert.Equal(1f, game.Gm.incomeBoost);
        Assert.Equal(left, game.Gm.incomeBoostTime);
    }

    [Fact]
    public void Timers_below_zero_stay_where_they_are_and_count_as_off()
    {
        var game = Start(gm =>
        {
            gm.speedBoostTime = -0.01f;
            gm.incomeBoostTime = -0.01f;
            gm.freeSpinTimer = -0.01f;
        });
        game.RunFrames(10);

        Assert.Equal(-0.01f, game.Gm.speedBoostTime);
        Assert.Equal(-0.01f, game.Gm.incomeBoostTime);
        Assert.Equal(1f, game.Gm.speedBoost);
        Assert.Equal(1f, game.Gm.incomeBoost);
    }

    [Fact]
    public void Nothing_advances_while_the_time_scale_is_0()
    {
        var game = Start(gm =>
        {
            gm.speedBoostTime = 30f;
            gm.incomeBoostTime = 30f;
            gm.truckTime = 180f;
            gm.freeSpinTimer = 600f;
        });
        var gm = game.Gm;
        float play = gm.playTime, total = gm.totalPlayTime, speed = gm.speedBoostTime, spin = gm.freeSpinTimer;
        game.Engine.Time.TimeScale = 0f;

        game.RunSeconds(5f);

        Assert.Equal(play, gm.playTime);
        Assert.Equal(total, gm.totalPlayTime);
        Assert.Equal(speed, gm.speedBoostTime);
        // Both boosts started at 30 and lost the same single step, so one saved value serves for
        // both.
        Assert.Equal(speed, gm.incomeBoostTime);
        // The one step missing here was taken by the frame in Start, before the time scale became
        // 0.
        Assert.Equal(180f - 1f / 60f, gm.truckTime);
        Assert.Equal(spin, gm.freeSpinTimer);
    }

    [Fact]
    public void Holding_the_A_key_adds_1000_once()
    {
        var game = Start();
        game.Held.Add(Key.A);
        // The grant answers the press and not the hold, so 30 frames with the key down still add
        // 1000 once.
        game.RunFrames(30);
        game.Held.Clear();
        game.RunFrames(2);

        Assert.Equal(1000f, game.Gm.money);
    }

    [Fact]
    public void A_level_completes_only_while_no_panel_is_open()
    {
        var game = Start();
        var gm = game.Gm;
        // A false draggable stands for an open panel. The 150 points exceed the target of 100, yet
        // nothing is completed until the flag returns; then one frame cuts them to the target and
        // clears gainExp.
        gm.draggable = false;
        gm.currentExp = 150f;
        game.RunFrames(5);
        Assert.True(gm.gainExp);
        Assert.Equal(150f, gm.currentExp);

        gm.draggable = true;
        game.RunFrames(1);

        Assert.False(gm.gainExp);
        Assert.Equal(gm.maxExp, gm.currentExp);
    }

    [Fact]
    public void Experience_that_arrives_while_the_reward_waits_is_pinned_to_the_target()
    {
        var game = Start();
        var gm = game.Gm;
        gm.currentExp = 100f;
        game.RunFrames(1);
        gm.draggable = false;

        // The level is already complete, so the 140 points fall back to 100 even though a panel is
        // open.
        gm.currentExp += 40f;
        game.RunFrames(1);

        Assert.Equal(100f, gm.currentExp);
    }

    [Fact]
    public void Taking_the_level_reward_starts_the_next_level()
    {
        var game = Start();
        var gm = game.Gm;
        gm.currentExp = 100f;
        game.RunFrames(1);

        // The first argument arrives as money and the second becomes the experience of the new
        // level, replacing the 100 points instead of adding to them. The sequence needs frames to
        // run, hence the 30 before the checks.
        gm.StartSequence(gm.GetLevelUpRewardAdsCoroutine(30f, 13f, reward: false));
        game.RunFrames(30);

        Assert.Equal(2, gm.level);
        Assert.True(gm.gainExp);
        Assert.Equal(130f, gm.maxExp);
        Assert.Equal(30f, gm.money);
        Assert.Equal(13f, gm.currentExp, 3);
    }

    [Fact]
    public void The_start_up_step_names_the_active_scene_after_2_seconds()
    {
        var game = Start();
        // Together with the frame in Start this stops at about 1.92 s, and the next 0.2 s crosses
        // the two-second mark.
        game.RunSeconds(1.9f);
        Assert.False(game.Engine.Log.Contains("Current active : Game"));

        game.RunSeconds(0.2f);

        Assert.True(game.Engine.Log.Contains("Current active : Game"));
    }

    [Fact]
    public void A_completed_level_plays_the_level_sound()
    {
        SoundManager? sound = null;
        var game = Start(gm =>
        {
            var obj = gm.GameObject.Scene.CreateObject("Sound");
            sound = obj.AddComponent<SoundManager>();
            sound.sound = obj.AddComponent<AudioSource>();
            // Each clip is named after its index, so the name of the clip on the source reveals
            // which slot was played.
            sound.sounds = Enumerable.Range(0, 12).Select(i => (AudioClip?)AudioClip.Silence("slot " + i, 1f)).ToArray();
        });
        game.Gm.currentExp = 100f;
        game.RunFrames(1);

        Assert.Equal("slot 2", sound!.sound!.Clip!.Name);
    }
}
