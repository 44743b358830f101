/*
 * Checks how sequences, iterators that yield a Wait, are resumed by the engine. Setup gives a test
 * a headless host and one Runner behaviour; the test starts sequences on that behaviour and then
 * steps the host by frames or seconds. StartSequence runs an iterator up to its first wait before
 * returning, and later steps run only while the host runs frames. Each step writes to a list,
 * counter or flag shared with the test through closures or arguments, and the assertions compare
 * these with the expected frames and order.
 */
namespace Farm.Platform.Tests;

public class SequenceTests
{
    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Lets a test start or stop sequences from inside the update or late update of a frame;
        /// null means the callback does nothing.
        /// </summary>
        public Action? OnUpdate;
        public Action? OnLate;

        protected override void Update() => OnUpdate?.Invoke();

        protected override void LateUpdate() => OnLate?.Invoke();
    }

    /// <summary>
    /// Runs one frame before returning, so a test begins with the behaviour already created and a
    /// frame behind it. Tests therefore measure from a start time or frame count they read
    /// themselves, not from zero.
    /// </summary>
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
            // The mark is taken before the wait, so three rounds give marks at 0, 0.05 and 0.1 s,
            // and the last wait adds none.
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
        // No frame has run since the start, so this mark can only come from StartSequence itself.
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
        // None of the 0.5 s wait elapsed while the scale was zero, so it needs its full length
        // again; 0.6 s covers it with a margin.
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
        // One step ran inside StartSequence and one in each of the three frames, although the
        // behaviour was disabled: 1 + 3 = 4.
        Assert.Equal(4, steps);
        Assert.True(host.Engine.Sequences.IsRunning(h));

        r.GameObject.SetActive(false);
        Assert.False(host.Engine.Sequences.IsRunning(h));
        // Activating the object again must not revive the sequence, so the count stays at 4
        // through three more frames.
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
        // Without this the test would prove nothing: the old handle has to name the very slot the
        // new sequence occupies, so that the slot number alone cannot tell them apart.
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

        // Both sequences start between frames, so the parent's first wait ends with the next
        // frame, whose count is this one plus 1.
        int frame = host.Engine.Time.FrameCount;
        var c = r.StartSequence(Child());
        r.StartSequence(Parent(c));
        host.RunFrames(3);
        // Three frames pass with the flag down: the child keeps waiting, and the parent, past its
        // end-of-frame wait, is held by the child.
        Assert.Equal(new[] { $"end of frame {frame + 1}" }, journal);
        flag = true;
        host.RunFrames(2);
        Assert.Equal(new[] { $"end of frame {frame + 1}", "child done", "parent done" }, journal);
    }

    [Fact]
    public void Waits_for_the_end_of_the_frame_resume_in_start_order_whenever_in_the_frame_they_began()
    {
        var (host, r) = Setup();
        var journal = new List<string>();
        int frame = 0;
        SequenceHandle stopped = default;
        // With nextFrameFirst the sequence enters its end-of-frame wait during a frame, not at its
        // start. The action atEnd runs after the first entry only, because it is cleared once
        // used.
        IEnumerator<Wait> Late(string name, bool nextFrameFirst, int times, Action? atEnd = null)
        {
            if (nextFrameFirst) yield return Wait.NextFrame;
            for (int i = 0; i < times; i++)
            {
                yield return Wait.EndOfFrame;
                journal.Add($"{frame} {name}");
                atEnd?.Invoke();
                atEnd = null;
            }
        }

        // A starts first but begins to wait in the frame's sequence pass, after B (an update) and before C (a late
        // update); D starts in A's end-of-frame step and waits for the next frame's end; E is stopped while waiting.
        r.StartSequence(Late("A", true, 3, () => r.StartSequence(Late("D", false, 1))));
        stopped = r.StartSequence(Late("E", true, 2));
        r.OnUpdate = () =>
        {
            if (frame == 1) r.StartSequence(Late("B", false, 2));
        };
        r.OnLate = () =>
        {
            if (frame == 1) r.StartSequence(Late("C", false, 1));
            // Runs before the end of frame 2, so E leaves the single entry "1 E" although it was
            // started for two rounds.
            if (frame == 2) r.StopSequence(stopped);
        };
        for (frame = 1; frame <= 5; frame++) host.RunFrame();

        // Start order is A, E, B, C, D, and each frame's entries follow it. D is started while the
        // end of frame 1 is being handled, yet first appears in frame 2, so a wait begun in that
        // pass is not served by the same pass.
        Assert.Equal(new[] { "1 A", "1 E", "1 B", "1 C", "2 A", "2 B", "2 D", "3 A" }, journal);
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

        // Spare frames let the last sequence finish, after which the runner must count none of the
        // 200 as alive.
        host.RunFrames(2);
        Assert.Equal(0, host.Engine.Sequences.Count);
    }

    [Fact]
    public void Many_sequences_with_mixed_waits_resume_on_their_frames_in_the_order_they_were_started()
    {
        // More sequences than the runner first has room for, started over three frames.
        var (host, r) = Setup();
        var journal = new List<(int Frame, int Id, bool Late)>();
        int frame = 0;
        IEnumerator<Wait> Sleeper(int id)
        {
            // Tells how the logged step was reached: true when the wait before it was for the end
            // of the frame. The first step follows no wait, so it is false.
            bool late = false;
            for (int step = 0; step < 4; step++)
            {
                journal.Add((frame, id, late));
                // Multiples of 7 wait for the end of the frame after steps 1 and 3, so only their
                // step 2 is logged as late; the wait after step 3 has no entry behind it.
                late = id % 7 == 0 && step % 2 == 1;
                if (late) yield return Wait.EndOfFrame;
                else if (id % 5 == 0) yield return Wait.NextFrame;
                else yield return Wait.Seconds(id % 4 * 0.05f);
            }
        }

        for (int id = 0; id < 150; id++)
        {
            r.StartSequence(Sleeper(id));
            // A frame runs after every 50 starts, so ids 0 to 49 start at frame 0, 50 to 99 at
            // frame 1 and 100 to 149 at frame 2.
            if (id % 50 != 49) continue;
            frame++;
            host.RunFrame();
        }

        // The slowest ids wait four times nine frames, so a start at frame 2 ends by frame 38,
        // well inside 60.
        while (frame < 60)
        {
            frame++;
            host.RunFrame();
        }

        Assert.Equal(0, host.Engine.Sequences.Count);
        Assert.Equal(150 * 4, journal.Count);

        // In a frame the sequences resume in start order, then those waiting for its end, again in start order.
        var resumed = journal.Where(e => !(e.Frame == e.Id / 50 && journal.First(f => f.Id == e.Id) == e)).ToList();
        for (int i = 1; i < resumed.Count; i++)
        {
            var (a, b) = (resumed[i - 1], resumed[i]);
            if (a.Frame == b.Frame && a.Late == b.Late) Assert.True(a.Id < b.Id, $"{a} before {b}");
            if (a.Frame == b.Frame) Assert.False(a.Late && !b.Late, $"{a} before {b}");
        }

        // Each resumes in the frame its wait ends: 0.05 s is three frames, the end of the frame is the same frame.
        foreach (var group in journal.GroupBy(e => e.Id))
        {
            int id = group.Key;
            var steps = group.ToArray();
            Assert.Equal(id / 50, steps[0].Frame);
            for (int step = 1; step < 4; step++)
            {
                // Id 5 waits one frame, id 7 waits 7 % 4 * 3 = 9, and id 4 has a wait of zero
                // seconds, which still takes one frame.
                int gap = steps[step].Late ? 0 : id % 5 == 0 ? 1 : Math.Max(1, id % 4 * 3);
                Assert.Equal(steps[step - 1].Frame + gap, steps[step].Frame);
            }
        }
    }
}
