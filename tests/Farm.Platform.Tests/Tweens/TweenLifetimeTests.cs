/*
 * Checks how tweens end and what becomes of their records afterwards. Each test builds its own
 * `TweenFixture`, starts tweens, steps whole frames with `Run` and then looks at the transforms,
 * the active counts and the completion actions that ran. A `Tween` is a handle to a pooled record,
 * so it can outlive the animation it was made for. Exceptions thrown in callbacks end up in the
 * engine's log, which is why several tests look at `ErrorLines`.
 */
namespace Farm.Platform.Tests;

/// <summary>Stopping, completing, destroyed targets, recycled handles and the steady-state cost.</summary>
public class TweenLifetimeTests
{
    [Fact]
    public void Kill_all_stops_everything_and_runs_no_completion_action()
    {
        var f = new TweenFixture();
        var a = f.Make("a");
        var b = f.Make("b");
        var ran = new List<string>();
        a.DOMoveX(10f, 1f).OnComplete(() => ran.Add("a"));
        f.Tweens.Sequence().Append(b.DOScale(2f, 0.5f)).AppendCallback(() => ran.Add("callback")).OnComplete(() => ran.Add("seq"));
        f.Tweens.Float(0f, 1f, 0.5f, _ => { }).SetLoops(-1).OnComplete(() => ran.Add("float"));
        f.Run(0.25f);
        var frozen = a.Position;

        // The three are the move, the sequence and the float; the scale inside the sequence is not
        // counted on its own.
        Assert.Equal(3, f.Tweens.KillAll());
        f.Run(1f);
        Assert.Empty(ran);
        Assert.Equal(frozen, a.Position);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Fact]
    public void Killing_a_target_with_completion_jumps_to_the_end_once_and_spares_other_targets()
    {
        var f = new TweenFixture();
        var border = f.Make("border");
        var other = f.Make("other");
        int completions = 0;
        border.DOMoveX(10f, 1f).OnComplete(() => completions++);
        // Loops without end, so it has no final value to jump to. The kill below counts it but
        // leaves the scale where it was, while the move jumps to 10.
        border.DOScale(1.2f, 0.15f).SetLoops(-1);
        other.DOMoveX(10f, 1f);
        f.Run(0.25f);
        var pulsing = border.LocalScale;

        Assert.Equal(2, Tweens.Kill(border, complete: true));
        Assert.Equal(10f, border.Position.X);
        Assert.Equal(pulsing, border.LocalScale);
        // Checked before another frame runs: the completion action is called within `Kill`, and
        // the later check shows it does not run again.
        Assert.Equal(1, completions);
        Assert.False(Tweens.IsTweening(border));
        Assert.True(Tweens.IsTweening(other));

        f.Run(1f);
        Assert.Equal(1, completions);
        Assert.Equal(10f, other.Position.X);
    }

    [Fact]
    public void Killing_without_completion_leaves_the_value_where_it_was()
    {
        var f = new TweenFixture();
        var box = f.Make("box");
        int completions = 0;
        var tween = box.DOMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        f.Run(0.5f);

        tween.Kill();
        f.Run(1f);
        // Half of a one-second linear move from 0 to 10.
        Assert.Equal(5f, box.Position.X, 1e-4f);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        var f = new TweenFixture();
        var doomed = f.Make("doomed");
        var survivor = f.Make("survivor");
        int completions = 0;
        var alone = doomed.DOMove(Vector3.One, 1f).OnComplete(() => completions++);
        f.Tweens.Sequence()
            .Append(doomed.DOScale(3f, 0.5f))
            .Join(survivor.DOMoveX(10f, 1f))
            .OnComplete(() => completions += 10);
        f.Run(0.25f);

        f.Engine.Destroy(doomed.GameObject);
        f.Run(1f);
        Assert.False(alone.IsActive);
        // The separate tween would have added 1, so 10 means its completion was skipped while the
        // sequence still completed through its surviving part.
        Assert.Equal(10, completions);
        Assert.Equal(10f, survivor.Position.X);
        Assert.Empty(f.Engine.Log.ErrorLines);
        // Starting a tween on a destroyed object gives an inactive handle and does not throw.
        Assert.False(doomed.DOMoveX(3f, 1f).IsActive);
    }

    [Fact]
    public void A_kept_handle_never_touches_the_newer_tween_that_reuses_its_record()
    {
        var f = new TweenFixture();
        var box = f.Make("box");
        var old = box.DOMoveX(1f, 0.25f);
        // Twice the tween's length, so it has finished and its record is free for the next one.
        f.Run(0.5f);
        Assert.False(old.IsActive);

        var fresh = box.DOMoveX(5f, 0.25f).SetEase(Ease.Linear);
        // If these calls reached the new tween, its completion action would throw and leave a line
        // in the error log, which must stay empty.
        old.SetEase(Ease.InQuad).OnComplete(() => throw new InvalidOperationException("stale"));
        old.Kill();
        Assert.True(fresh.IsActive);
        f.Run(0.5f);
        Assert.Equal(5f, box.Position.X);
        Assert.Empty(f.Engine.Log.ErrorLines);
        // A default handle refers to no tween; it is inactive, and killing it does nothing.
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill(complete: true);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var f = new TweenFixture();
        var a = f.Make("a");
        var b = f.Make("b");
        a.DOMoveX(1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("boom"));
        b.DOMoveX(1f, 0.25f);

        f.Run(0.5f);
        // The tween whose callback throws still reaches its end, as does its neighbour.
        Assert.Equal(1f, a.Position.X);
        Assert.Equal(1f, b.Position.X);
        Assert.Contains(f.Engine.Log.ErrorLines, l => l.Contains("boom"));
    }

    [Fact]
    public void A_thousand_running_tweens_allocate_nothing_per_frame()
    {
        var f = new TweenFixture();
        var objects = new Transform[1000];
        // Mixes four kinds of tween, 250 of each, all endless, so that none finishes and the count
        // stays at 1000.
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = f.Make("o" + i);
            switch (i % 4)
            {
                case 0: objects[i].DOMove(new Vector3(i, 1f, 0f), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: objects[i].DOScale(2f, 0.5f).SetLoops(-1).SetEase(Ease.OutBack); break;
                case 2: objects[i].DOJump(new Vector3(0f, 0f, i), 1f, 2, 0.75f).SetLoops(-1); break;
                default: objects[i].DOPath([new Vector3(1f, 2f, 0f), new Vector3(2f, 0f, 0f)], 1f).SetLoops(-1); break;
            }
        }

        // Half a second of warm-up lets one-time allocations happen before measuring starts. The
        // measured second covers 64 frames and includes loop restarts.
        f.Run(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Run(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, f.Tweens.Count);
    }

    [Fact]
    public void Finished_tweens_are_recycled_so_starting_new_ones_allocates_nothing()
    {
        var f = new TweenFixture();
        var box = f.Make("box");
        // The yoyo scale and the sequence each last 0.1 seconds, so the 0.125 seconds run here, 8
        // frames, let everything finish before the next round begins.
        void Round()
        {
            box.DOMoveX(3f, 0.05f);
            box.DOScale(2f, 0.05f).SetLoops(2, LoopType.Yoyo);
            f.Tweens.Sequence().Append(box.DOLocalMoveY(1f, 0.05f)).AppendInterval(0.05f);
            f.Run(0.125f);
        }

        // The first round may allocate, as it fills the pool; the twenty after it must get by on
        // recycled records.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
