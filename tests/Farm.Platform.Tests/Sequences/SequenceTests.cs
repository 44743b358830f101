namespace Farm.Platform.Tests;

public class SequenceTests
{
    private sealed class Runner : Behaviour
    {
    }

    private static (HeadlessHost Host, Runner Runner) Setup()
    {
        Runner? r = null;
        var host = Fixture.Host(s => r = s.CreateObject("runner").AddComponent<Runner>());
        host.RunFrame();
        return (host, r!);
    }

    private static IEnumerator<Wait> Ticker(List<float> marks, EngineTime time, int count, Func<Wait> wait)
    {
        for (int i = 0; i < count; i++)
        {
            marks.Add(MathF.Round(time.UnscaledTime, 3));
            yield return wait();
        }
    }

    [Fact]
    public void First_step_runs_at_once_and_seconds_are_counted_in_game_time()
    {
        var (host, r) = Setup();
        var marks = new List<float>();
        float start = host.Engine.Time.UnscaledTime;
        r.StartSequence(Ticker(marks, host.Engine.Time, 3, () => Wait.Seconds(0.05f)));
        Assert.Single(marks);
        host.RunSeconds(0.5f);
        // 0.05 s at 60 frames a second is three frames.
        Assert.Equal(new[] { 0f, 0.05f, 0.1f }, marks.Select(m => MathF.Round(m - start, 2)));
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_waits_but_not_real_time_ones()
    {
        var (host, r) = Setup();
        bool game = false, real = false;
        r.StartSequence(Routines.After(() => game = true, 0.5f));
        r.StartSequence(Routines.AfterRealtime(() => real = true, 0.5f));
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.True(real);
        Assert.False(game);
        host.Engine.Time.TimeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.True(game);
    }

    [Fact]
    public void A_sequence_ends_when_its_object_is_deactivated_but_not_when_its_behaviour_is_disabled()
    {
        var (host, r) = Setup();
        int steps = 0;
        IEnumerator<Wait> Count()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }

        var h = r.StartSequence(Count());
        r.Enabled = false;
        host.RunFrames(3);
        Assert.Equal(4, steps);
        Assert.True(host.Engine.Sequences.IsRunning(h));

        r.GameObject.SetActive(false);
        Assert.False(host.Engine.Sequences.IsRunning(h));
        r.GameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void A_stale_handle_never_stops_the_newer_sequence_in_its_slot()
    {
        var (host, r) = Setup();
        IEnumerator<Wait> Once() { yield return Wait.NextFrame; }
        IEnumerator<Wait> Long() { yield return Wait.Seconds(10f); }

        var old = r.StartSequence(Once());
        host.RunFrames(2);
        Assert.False(host.Engine.Sequences.IsRunning(old));
        var fresh = r.StartSequence(Long());
        Assert.Equal(old.Slot, fresh.Slot);
        r.StopSequence(old);
        Assert.True(host.Engine.Sequences.IsRunning(fresh));
        r.StopAllSequences();
        Assert.False(host.Engine.Sequences.IsRunning(fresh));
    }

    [Fact]
    public void Until_end_of_frame_and_waiting_for_another_sequence()
    {
        var (host, r) = Setup();
        var journal = new List<string>();
        bool flag = false;
        IEnumerator<Wait> Child()
        {
            yield return Wait.Until(() => flag);
            journal.Add("child done");
        }

        IEnumerator<Wait> Parent(SequenceHandle child)
        {
            yield return Wait.EndOfFrame;
            journal.Add($"end of frame {host.Engine.Time.FrameCount}");
            yield return Wait.For(child);
            journal.Add("parent done");
        }

        int frame = host.Engine.Time.FrameCount;
        var c = r.StartSequence(Child());
        r.StartSequence(Parent(c));
        host.RunFrames(3);
        Assert.Equal(new[] { $"end of frame {frame + 1}" }, journal);
        flag = true;
        host.RunFrames(2);
        Assert.Equal(new[] { $"end of frame {frame + 1}", "child done", "parent done" }, journal);
    }

    [Fact]
    public void Starting_and_finishing_sequences_reuses_slots()
    {
        var (host, r) = Setup();
        IEnumerator<Wait> Short() { yield return Wait.NextFrame; }
        for (int i = 0; i < 200; i++)
        {
            r.StartSequence(Short());
            host.RunFrame();
        }

        host.RunFrames(2);
        Assert.Equal(0, host.Engine.Sequences.Count);
    }
}
