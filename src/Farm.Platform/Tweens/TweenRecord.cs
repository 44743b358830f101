namespace Farm.Platform;

/// <summary>
/// The pooled state of one tween or sequence. Its value at any moment is a pure function of the time since
/// it started: <see cref="Evaluate"/> takes that time and applies the matching state. Handles reach a record
/// through its <see cref="Generation"/>, which changes when the record is killed, so a kept handle never
/// touches the record's next use.
/// </summary>
internal abstract class TweenRecord
{
    internal TweenSystem System = null!;
    internal int Generation = 1;
    internal bool Killed;
    internal bool InPool;
    internal bool Started;
    internal bool Completed;
    internal SequenceRecord? Parent;
    internal object? Target;
    internal GameObject? Owner;
    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal bool Unscaled;
    internal bool Relative;
    internal double StartGame;
    internal double StartReal;
    internal Action? OnStartAction;
    internal Action? OnUpdateAction;
    internal Action? OnCompleteAction;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double FullLength => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>True when the record, or the sequence it belongs to, names a destroyed object.</summary>
    internal bool OwnerGone => Owner != null && Owner.IsDestroyed;

    /// <summary>
    /// Applies the state <paramref name="elapsed"/> seconds after the start (delay included) and runs the
    /// actions that fall due; true once the last loop has ended. The completion action runs once per pass.
    /// </summary>
    internal bool Evaluate(double elapsed)
    {
        if (elapsed < Delay)
        {
            // A sequence playing backward or restarting takes its children back to their start values.
            if (Started && Parent != null) ApplyAt(0, 0, reversed: false);
            Completed = false;
            return false;
        }

        if (!Started)
        {
            Started = true;
            CaptureStart();
            System.Fire(OnStartAction);
            if (Killed) return false;
        }

        double t = elapsed - Delay;
        bool done;
        long loop;
        double local;
        if (Loops >= 0 && (Duration <= 0f || t >= (double)Duration * Loops))
        {
            done = true;
            loop = Math.Max(Loops - 1, 0);
            local = Duration;
        }
        else if (Duration <= 0f)
        {
            done = false;
            loop = 0;
            local = 0;
        }
        else
        {
            done = false;
            double n = Math.Floor(t / Duration);
            loop = n >= long.MaxValue ? long.MaxValue - 1 : (long)n;
            local = t - n * Duration;
        }

        ApplyAt(local, loop, LoopType == LoopType.Yoyo && (loop & 1) == 1);
        System.Fire(OnUpdateAction);
        if (!done)
        {
            Completed = false;
            return false;
        }

        if (!Completed)
        {
            Completed = true;
            System.Fire(OnCompleteAction);
        }

        return true;
    }

    /// <summary>Reads the start values from the target (when the delay is over).</summary>
    protected abstract void CaptureStart();

    /// <summary>Applies the state <paramref name="local"/> seconds into loop <paramref name="loop"/>; a reversed loop plays from the end back.</summary>
    protected abstract void ApplyAt(double local, long loop, bool reversed);

    /// <summary>Drops every reference before the record goes back to its pool.</summary>
    internal virtual void Clear()
    {
        Parent = null;
        Target = null;
        Owner = null;
        OnStartAction = null;
        OnUpdateAction = null;
        OnCompleteAction = null;
    }

    /// <summary>Puts the common settings back to a fresh tween's.</summary>
    internal void Reset(TweenSystem system, float duration, Ease ease)
    {
        System = system;
        Killed = false;
        InPool = false;
        Started = false;
        Completed = false;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = ease;
        Unscaled = false;
        Relative = false;
    }
}
