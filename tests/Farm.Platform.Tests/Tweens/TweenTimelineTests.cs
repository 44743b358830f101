/*
 * Checks the clockwork of tweens: when they start, which round they are in, what a sequence plays
 * at a given second and when actions fire. Each test starts tweens on a fresh fixture and advances
 * it with Run, so the times in a test add up. Most moves are linear and go over round distances,
 * which lets the expected value be read off as the share of the current round. Counters and lists
 * filled by the actions show how often and in which order they ran.
 */
namespace Farm.Platform.Tests;

/// <summary>Values at chosen times: delays, loops, sequences, clocks.</summary>
public class TweenTimelineTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void A_tween_made_between_frames_counts_from_that_moment_and_eases_out_quad_by_default()
    {
        var f = new TweenFixture();
        var box = f.Make("box");
        box.DOMoveX(8f, 1f);

        f.Run(0.5f);
        // No ease is set, so out-quad applies: 1 - 0.5 * 0.5 = 0.75 of the way, which is 6.
        Assert.Equal(8f * 0.75f, box.Position.X, Tolerance);
        f.Run(0.5f);
        Assert.Equal(8f, box.Position.X);
        // A finished tween must leave the engine's list, or tweens would pile up over a long game.
        Assert.Equal(0, f.Tweens.Count);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_ends()
    {
        var f = new TweenFixture();
        var box = f.Make("box");
        int starts = 0;
        box.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);

        f.Run(0.25f);
        // Moved while the delay still runs. The tween has to take 4 as its start, not the 0 it was
        // created at, so halfway it stands at 4 + 6 / 2 = 7.
        box.Position = new Vector3(4f, 0f, 0f);
        f.Run(0.25f);
        Assert.Equal(1, starts);
        Assert.Equal(4f, box.Position.X, Tolerance);
        f.Run(0.5f);
        Assert.Equal(7f, box.Position.X, Tolerance);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// Yoyo runs every second round backward: at 1.25 it is a quarter into the way back, 10 - 2.5 =
    /// 7.5. Restart begins again at 0, so the same time gives 2.5. At 4 seconds the three rounds
    /// are over; both types rest at 10, because the third round of a yoyo goes forward, and
    /// completion has been reported once, not per round.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 0.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 4f, 10f)]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 2.75f, 7.5f)]
    [InlineData(LoopType.Restart, 4f, 10f)]
    public void Three_loops_at_chosen_times(LoopType type, float seconds, float x)
    {
        var f = new TweenFixture();
        var box = f.Make("box");
        int completions = 0;
        box.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => completions++);

        f.Run(seconds);
        Assert.Equal(x, box.Position.X, Tolerance);
        Assert.Equal(seconds >= 3f ? 1 : 0, completions);
    }

    [Fact]
    public void An_endless_yoyo_keeps_swinging()
    {
        var f = new TweenFixture();
        var box = f.Make("box");
        var tween = box.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        // A hundred and one whole rounds are done, so the current one runs backward and a quarter
        // of it gives 7.5.
        f.Run(101.25f);
        Assert.Equal(7.5f, box.Position.X, 1e-3f);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void A_real_time_tween_runs_while_the_time_scale_is_zero_and_a_game_time_one_stands_still()
    {
        var f = new TweenFixture();
        var real = f.Make("real");
        var game = f.Make("game");
        f.Engine.Time.TimeScale = 0f;
        real.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        game.DOMoveX(10f, 1f).SetEase(Ease.Linear);

        f.Run(0.5f);
        Assert.Equal(5f, real.Position.X, Tolerance);
        Assert.Equal(0f, game.Position.X);

        f.Engine.Time.TimeScale = 1f;
        // Only this quarter second counts for the game-time tween, which reaches 2.5, while the
        // real-time one has 0.75 seconds behind it. The time spent at scale zero must not be
        // caught up.
        f.Run(0.25f);
        Assert.Equal(7.5f, real.Position.X, Tolerance);
        Assert.Equal(2.5f, game.Position.X, Tolerance);
    }

    [Fact]
    public void A_sequence_with_a_join_an_interval_and_a_callback()
    {
        var f = new TweenFixture();
        var mover = f.Make("mover");
        var pulse = f.Make("pulse");
        Vector2 anchored = new(0f, -100f);
        var calls = new List<string>();
        var seq = f.Tweens.Sequence()
            .Append(mover.DOMoveX(10f, 1f).SetEase(Ease.Linear))
            .Join(pulse.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(f.Tweens.To(() => anchored, v => anchored = v, new Vector2(0f, 100f), 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("end"))
            .OnComplete(() => calls.Add("complete"));
        // The joined scale runs beside the move and adds no time: 1 + 0.5 + 1 = 2.5. The callback
        // takes none either.
        Assert.Equal(2.5f, seq.Duration);

        f.Run(0.25f);
        Assert.Equal(2.5f, mover.Position.X, Tolerance);
        Assert.Equal(1.5f, pulse.LocalScale.X, Tolerance);

        // Now at 1.25, inside the interval: the first two children hold their end values and the
        // third, due at 1.5, has not written anything yet.
        f.Run(1f);
        Assert.Equal(10f, mover.Position.X);
        Assert.Equal(2f, pulse.LocalScale.X);
        Assert.Equal(-100f, anchored.Y);

        f.Run(0.75f);
        Assert.Equal(0f, anchored.Y, 1e-3f);
        Assert.Empty(calls);

        f.Run(0.5f);
        Assert.Equal(100f, anchored.Y);
        // Both fall on the same moment, and the sequence's own children come before its
        // completion.
        Assert.Equal(new[] { "end", "complete" }, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_looping_sequence_restarts_its_children_and_runs_its_callbacks_every_round()
    {
        var f = new TweenFixture();
        var dot = f.Make("dot");
        int rounds = 0;
        f.Tweens.Sequence()
            .Append(dot.DOScale(2f, 1f).SetEase(Ease.Linear))
            .Append(dot.DOScale(1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => rounds++)
            .SetLoops(-1);

        // A round lasts two seconds. At 2.5 the second round is half through growing and gives
        // 1.5; at 3.5 it is half through shrinking and gives 1.5 again, so the round counter is
        // needed to tell that the callback fired at 2 and at 4.
        f.Run(2.5f);
        Assert.Equal(1.5f, dot.LocalScale.X, Tolerance);
        Assert.Equal(1, rounds);
        f.Run(1f);
        Assert.Equal(1.5f, dot.LocalScale.X, Tolerance);
        f.Run(0.75f);
        Assert.Equal(2, rounds);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_children_backward()
    {
        var f = new TweenFixture();
        var a = f.Make("a");
        f.Tweens.Sequence()
            .Append(a.DOMoveX(4f, 1f).SetEase(Ease.Linear))
            .Append(a.DOMoveY(4f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // The way back starts with the child that came last: at 2.5 Y is half undone with X still
        // at 4, and at 3.5 X is half undone with Y at 0.
        f.Run(2.5f);
        Assert.Equal(new Vector3(4f, 2f, 0f), a.Position);
        f.Run(1f);
        Assert.Equal(new Vector3(2f, 0f, 0f), a.Position);
        f.Run(0.5f);
        Assert.Equal(Vector3.Zero, a.Position);
    }

    [Fact]
    public void Tweens_chained_in_completion_actions_pulse_and_settle()
    {
        var f = new TweenFixture();
        var bar = f.Make("bar");
        bar.LocalScale = new Vector3(3f);
        // The second tween is started from inside the first one's completion, while the engine is
        // in the middle of its pass. Together they take 0.2 seconds, so after 0.125 the bar is
        // between 1.2 and 1, and after 0.25 it rests at 1.
        bar.DOScale(1.2f, 0.1f).OnComplete(() => bar.DOScale(1f, 0.1f));

        f.Run(0.125f);
        Assert.True(bar.LocalScale.X > 1f);
        f.Run(0.125f);
        Assert.Equal(Vector3.One, bar.LocalScale);
        Assert.False(Tweens.IsTweening(bar));
    }
}
