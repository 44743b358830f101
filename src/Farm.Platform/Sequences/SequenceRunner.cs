using System.Runtime.InteropServices;

namespace Farm.Platform;

/// <summary>
/// Runs timed sequences: C# iterators yielding <see cref="Wait"/>. A sequence's first step runs when it starts;
/// later steps run in the frame section after <c>Update</c> (or at the end of the frame for <see cref="Wait.EndOfFrame"/>),
/// in the order the sequences were started. A sequence ends after its last step, when stopped, or when its
/// owner's object is deactivated or destroyed. Slots are pooled; starting one costs the iterator only.
/// </summary>
public sealed class SequenceRunner
{
    private const double Epsilon = 1e-6;
    private readonly Engine _engine;
    private Slot[] _slots = new Slot[64];

    // Per slot, a game time before which a timed wait cannot be over (rounded down to a float, -infinity for every
    // other wait, +infinity for an ended slot, NaN for a wait for the end of the frame): a frame's passes skip the
    // sleepers by this small array alone, without touching their slots.
    private float[] _wake = new float[64];
    private readonly Stack<int> _free = new();
    private readonly List<int> _order = new();
    private int _used;

    // Sequences ended since the last compaction; the order is compacted once they are a good share of it, as an
    // ended slot costs a pass only a look at its wake time.
    private int _ended;

    // Counts the starts: the order of the stamps is the order of the sequences.
    private long _starts;

    // The sequences that yielded a wait for the end of the frame (slot and generation), in the order they yielded:
    // the end-of-frame pass looks at these alone, in start order.
    private List<(int Slot, int Generation)> _endOfFrame = new();
    private List<(int Slot, int Generation)> _endOfFrameNow = new();

    internal SequenceRunner(Engine engine) => _engine = engine;

    private struct Slot
    {
        public IEnumerator<Wait>? Routine;
        public Behaviour? Owner;
        public int Generation;
        public WaitKind Kind;
        public double ResumeAt;
        public int YieldFrame;
        public Func<bool>? Condition;
        public SequenceHandle Other;
        public bool Running;
        public bool Stepping;
        public long Stamp;
    }

    /// <summary>Number of sequences running.</summary>
    public int Count { get; private set; }

    public SequenceHandle Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Sequence not started: '{owner.GameObject.Name}' is inactive.");
            return default;
        }

        int slot = _free.Count > 0 ? _free.Pop() : NewSlot();
        ref var s = ref _slots[slot];
        s.Routine = routine;
        s.Owner = owner;
        s.Generation++;
        if (s.Generation == 0) s.Generation = 1;
        s.Running = true;
        s.Stepping = false;
        s.Stamp = _starts++;
        owner.RunningSequences++;
        Count++;
        _order.Add(slot);
        var handle = new SequenceHandle(slot, s.Generation);
        Step(slot);
        return handle;
    }

    private int NewSlot()
    {
        if (_used == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _wake, _slots.Length);
        }

        return _used++;
    }

    /// <summary>True while the named sequence runs.</summary>
    public bool IsRunning(SequenceHandle h) =>
        h.Generation != 0 && (uint)h.Slot < (uint)_used && _slots[h.Slot].Generation == h.Generation && _slots[h.Slot].Running;

    public void Stop(SequenceHandle h)
    {
        if (IsRunning(h)) End(h.Slot);
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RunningSequences == 0) return;
        for (int i = 0; i < _order.Count; i++)
        {
            int slot = _order[i];
            if (_slots[slot].Running && _slots[slot].Owner == owner) End(slot);
        }
    }

    private void End(int slot)
    {
        ref var s = ref _slots[slot];
        if (!s.Running) return;
        s.Running = false;
        _wake[slot] = float.PositiveInfinity;
        _ended++;
        if (s.Owner != null) s.Owner.RunningSequences--;
        var routine = s.Routine;
        s.Routine = null;
        s.Owner = null;
        s.Condition = null;
        Count--;
        if (!s.Stepping)
        {
            try { routine?.Dispose(); }
            catch (Exception e) { _engine.Log.Exception(e, "ending a sequence"); }
        }
    }

    private void Step(int slot)
    {
        ref var s = ref _slots[slot];
        var routine = s.Routine!;
        var owner = s.Owner!;
        int gen = s.Generation;
        bool more;
        s.Stepping = true;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Lifecycle.Report(e, owner, "sequence");
            more = false;
        }

        ref var after = ref _slots[slot];
        after.Stepping = false;
        if (after.Generation != gen || !after.Running)
        {
            // Stopped from inside its own step.
            try { routine.Dispose(); }
            catch (Exception e) { _engine.Log.Exception(e, "ending a sequence"); }
            return;
        }

        if (!more)
        {
            End(slot);
            return;
        }

        var w = routine.Current;
        var time = _engine.Time;
        after.Kind = w.Kind;
        after.YieldFrame = time.FrameCount;
        after.Condition = w.Condition;
        after.Other = w.Other;
        after.ResumeAt = w.Kind switch
        {
            WaitKind.Seconds => time.TimeAsDouble + w.Seconds_,
            WaitKind.Realtime => time.UnscaledTimeAsDouble + w.Seconds_,
            _ => 0,
        };
        _wake[slot] = w.Kind switch
        {
            WaitKind.Seconds => Below(after.ResumeAt - Epsilon),
            WaitKind.EndOfFrame => float.NaN,
            _ => float.NegativeInfinity,
        };
        if (w.Kind == WaitKind.EndOfFrame) _endOfFrame.Add((slot, gen));
    }

    internal void Resume(bool endOfFrame)
    {
        if (endOfFrame)
        {
            ResumeAtEndOfFrame();
            return;
        }

        int n = _order.Count;
        if (n == 0) return;
        var time = _engine.Time;
        int frame = time.FrameCount;
        double now = time.TimeAsDouble;
        var wake = _wake;
        // Sequences started by the steps are added after the first n and wait for the next pass; nothing rewrites
        // the first n before the compaction at the end, so the span stays right even if the list grows.
        var order = CollectionsMarshal.AsSpan(_order)[..n];
        for (int i = 0; i < order.Length; i++)
        {
            int slot = order[i];
            if (wake[slot] > now) continue;
            ref var s = ref _slots[slot];
            if (!s.Running) continue;
            if (s.Kind == WaitKind.EndOfFrame || s.YieldFrame >= frame) continue;
            bool ready = s.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => time.TimeAsDouble >= s.ResumeAt - Epsilon,
                WaitKind.Realtime => time.UnscaledTimeAsDouble >= s.ResumeAt - Epsilon,
                WaitKind.Until => Check(ref s, expected: true),
                WaitKind.While => Check(ref s, expected: false),
                WaitKind.Sequence => !IsRunning(s.Other),
                _ => true,
            };

            if (ready && _slots[slot].Running) Step(slot);
        }

        if (_ended > 0 && (_ended >= 64 || _ended * 4 >= _order.Count)) Compact();
    }

    // The sequences waiting for the end of the frame when the pass begins, in start order; those that yield it again,
    // or start during the pass, wait for the next frame's.
    private void ResumeAtEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var now = _endOfFrame;
        _endOfFrame = _endOfFrameNow;
        _endOfFrameNow = now;
        SortByStart(now);
        for (int i = 0; i < now.Count; i++)
        {
            var (slot, gen) = now[i];
            ref var s = ref _slots[slot];
            if (s.Generation != gen || !s.Running || s.Kind != WaitKind.EndOfFrame || !float.IsNaN(_wake[slot])) continue;
            Step(slot);
        }

        now.Clear();
        if (_ended > 0 && (_ended >= 64 || _ended * 4 >= _order.Count)) Compact();
    }

    // Mostly in order already (they yield in start order, bar sequences started in the frame's updates): an insertion sort.
    private void SortByStart(List<(int Slot, int Generation)> list)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            long stamp = _slots[item.Slot].Stamp;
            int j = i - 1;
            while (j >= 0 && _slots[span[j].Slot].Stamp > stamp)
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = item;
        }
    }

    // The largest float not above the time: a wait found not over by it is not over by the exact time either.
    private static float Below(double t)
    {
        float f = (float)t;
        return f > t ? MathF.BitDecrement(f) : f;
    }

    private bool Check(ref Slot s, bool expected)
    {
        try
        {
            return s.Condition == null || s.Condition() == expected;
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, "sequence wait condition");
            return true;
        }
    }

    private void Compact()
    {
        _ended = 0;
        int w = 0;
        for (int r = 0; r < _order.Count; r++)
        {
            int slot = _order[r];
            if (_slots[slot].Running) _order[w++] = slot;
            else _free.Push(slot);
        }

        if (w < _order.Count) _order.RemoveRange(w, _order.Count - w);
    }
}

/// <summary>Small ready-made sequences.</summary>
public static class Routines
{
    /// <summary>Waits <paramref name="seconds"/> of game time, then calls <paramref name="action"/>.</summary>
    public static IEnumerator<Wait> After(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>Waits <paramref name="seconds"/> of real time, then calls <paramref name="action"/>.</summary>
    public static IEnumerator<Wait> AfterRealtime(Action action, float seconds)
    {
        yield return Wait.Realtime(seconds);
        action();
    }
}
