namespace Farm.Platform;

/// <summary>
/// A handle to a running tween, returned by the <c>DO…</c> helpers and <see cref="TweenSystem"/>; the setters
/// return the handle so they chain: <c>t.DOMove(p, 0.5f).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// Settings take effect while the tween waits for its start (the frame it was made in, or its delay).
/// A handle kept after its tween ended (completed or killed) is inert, even once the pooled record serves a
/// newer tween; the default handle names nothing. A tween inside a sequence is controlled through the sequence.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenRecord? _record;
    private readonly int _generation;

    internal Tween(TweenRecord record)
    {
        _record = record;
        _generation = record.Generation;
    }

    internal TweenRecord? Record => _record != null && _record.Generation == _generation ? _record : null;

    /// <summary>True while the tween (or the sequence it belongs to) has neither completed nor been killed.</summary>
    public bool IsActive => Record != null;

    /// <summary>True once the start delay is over and the start values were taken.</summary>
    public bool IsStarted => Record?.Started ?? false;

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public float Duration => Record?.Duration ?? 0f;

    /// <summary>The object given to <see cref="SetTarget"/>, or the transform a helper moves.</summary>
    public object? Target => Record?.Target;

    public Tween SetEase(Ease ease)
    {
        var r = Record;
        if (r != null) r.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; start values are read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        var r = Record;
        if (r != null && !r.Started) r.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever; a yoyo counts each way as one loop).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var r = Record;
        if (r != null)
        {
            r.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            r.LoopType = type;
            if (r.Parent != null && r.Loops < 0) r.Loops = 1;
        }

        return this;
    }

    /// <summary>With true the tween runs on real time and keeps going while the time scale is 0.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        var r = Record;
        if (r != null) r.Unscaled = unscaledTime;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        var r = Record;
        if (r != null && !r.Started) r.Relative = relative;
        return this;
    }

    /// <summary>Names the object the tween belongs to, for <see cref="TweenSystem.Kill(object, bool)"/> and
    /// <see cref="TweenSystem.IsTweening"/>; a transform, component or game object also ties the tween's life to that object.</summary>
    public Tween SetTarget(object? target)
    {
        var r = Record;
        if (r != null) TweenSystem.SetTarget(r, target);
        return this;
    }

    /// <summary>Runs when the delay is over, before the first value is written.</summary>
    public Tween OnStart(Action action)
    {
        var r = Record;
        if (r != null) r.OnStartAction = action;
        return this;
    }

    /// <summary>Runs after every write.</summary>
    public Tween OnUpdate(Action action)
    {
        var r = Record;
        if (r != null) r.OnUpdateAction = action;
        return this;
    }

    /// <summary>Runs once, after the last loop has written its end value (not when killed without completing).</summary>
    public Tween OnComplete(Action action)
    {
        var r = Record;
        if (r != null) r.OnCompleteAction = action;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> a finite tween first jumps to its end and runs its completion action.</summary>
    public void Kill(bool complete = false)
    {
        var r = Record;
        if (r == null || r.Parent != null) return;
        if (complete) r.System.Complete(r);
        else r.System.Kill(r);
    }

    /// <summary>Jumps to the end, runs the completion action and stops (an endless loop just stops).</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => _record == other._record && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_record, _generation);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
