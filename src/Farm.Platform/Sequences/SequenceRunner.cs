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

    // A sequence ended since the last compaction: only then has the order to be compacted.
    private bool _ended;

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
        _ended = true;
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
    }

    internal void Resume(bool endOfFrame)
    {
        int n = _order.Count;
        if (n == 0) return;
        var time = _engine.Time;
        int frame = time.FrameCount;
        double now = time.TimeAsDouble;
        var wake = _wake;
        for (int i = 0; i < n; i++)
        {
            int slot = _order[i];
            if (endOfFrame ? !float.IsNaN(wake[slot]) : wake[slot] > now) continue;
            ref var s = ref _slots[slot];
            if (!s.Running) continue;
            bool ready;
            if (endOfFrame)
            {
                ready = s.Kind == WaitKind.EndOfFrame;
            }
            else
            {
                if (s.Kind == WaitKind.EndOfFrame || s.YieldFrame >= frame) continue;
                ready = s.Kind switch
                {
                    WaitKind.NextFrame => true,
                    WaitKind.Seconds => time.TimeAsDouble >= s.ResumeAt - Epsilon,
                    WaitKind.Realtime => time.UnscaledTimeAsDouble >= s.ResumeAt - Epsilon,
                    WaitKind.Until => Check(ref s, expected: true),
                    WaitKind.While => Check(ref s, expected: false),
                    WaitKind.Sequence => !IsRunning(s.Other),
                    _ => true,
                };
            }

            if (ready && _slots[slot].Running) Step(slot);
        }

        if (_ended) Compact();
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
        _ended = false;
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
