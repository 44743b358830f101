namespace Farm.Platform;

/// <summary>
/// A handle to a sequence of tweens made by <see cref="TweenSystem.Sequence"/>. Fill it in the frame it was
/// made (appending to a sequence that has started does nothing); it then plays its children on one timeline
/// and can loop, wait, ease its time and run actions like a single tween. A tween added to a sequence belongs
/// to it: the sequence starts, stops and completes it. Converts to <see cref="Tween"/> to nest or store it.
/// </summary>
public readonly struct TweenSequence : IEquatable<TweenSequence>
{
    private readonly SequenceRecord? _record;
    private readonly int _generation;

    internal TweenSequence(SequenceRecord record)
    {
        _record = record;
        _generation = record.Generation;
    }

    private SequenceRecord? Record => _record != null && _record.Generation == _generation ? _record : null;

    private SequenceRecord? Open => Record is { Started: false } r ? r : null;

    public bool IsActive => Record != null;

    /// <summary>Length of one loop: the end of the last child, interval or callback.</summary>
    public float Duration => Record?.Duration ?? 0f;

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public TweenSequence Append(Tween tween)
    {
        if (Take(tween) is { } child) Open!.Append(child);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the tween added last, so both play together.</summary>
    public TweenSequence Join(Tween tween)
    {
        if (Take(tween) is { } child) Open!.Join(child);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> into the sequence.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween)
    {
        if (Take(tween) is { } child) Open!.Insert(atSeconds, child);
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        Open?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Pushes everything added so far later by <paramref name="seconds"/>.</summary>
    public TweenSequence PrependInterval(float seconds)
    {
        Open?.PrependInterval(seconds);
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the sequence reaches its current end.</summary>
    public TweenSequence AppendCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var r = Open;
        r?.InsertCallback(r.Duration, action);
        return this;
    }

    public TweenSequence InsertCallback(float atSeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Open?.InsertCallback(atSeconds, action);
        return this;
    }

    public TweenSequence SetEase(Ease ease)
    {
        AsTween.SetEase(ease);
        return this;
    }

    public TweenSequence SetDelay(float seconds)
    {
        AsTween.SetDelay(seconds);
        return this;
    }

    public TweenSequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        AsTween.SetLoops(loops, type);
        return this;
    }

    public TweenSequence SetUpdate(bool unscaledTime)
    {
        AsTween.SetUpdate(unscaledTime);
        return this;
    }

    public TweenSequence SetTarget(object? target)
    {
        AsTween.SetTarget(target);
        return this;
    }

    public TweenSequence OnStart(Action action)
    {
        AsTween.OnStart(action);
        return this;
    }

    public TweenSequence OnUpdate(Action action)
    {
        AsTween.OnUpdate(action);
        return this;
    }

    public TweenSequence OnComplete(Action action)
    {
        AsTween.OnComplete(action);
        return this;
    }

    public void Kill(bool complete = false) => AsTween.Kill(complete);

    public void Complete() => AsTween.Complete();

    /// <summary>The same sequence as a plain tween handle.</summary>
    public Tween AsTween => Record is { } r ? new Tween(r) : default;

    public static implicit operator Tween(TweenSequence sequence) => sequence.AsTween;

    private TweenRecord? Take(Tween tween)
    {
        var seq = Open;
        var child = tween.Record;
        if (seq == null || child == null || child.Parent != null || child.System != seq.System) return null;
        if (child is SequenceRecord s && s.Contains(seq)) return null;
        seq.System.Adopt(child);
        return child;
    }

    public bool Equals(TweenSequence other) => _record == other._record && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenSequence other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_record, _generation);

    public static bool operator ==(TweenSequence a, TweenSequence b) => a.Equals(b);

    public static bool operator !=(TweenSequence a, TweenSequence b) => !a.Equals(b);
}
