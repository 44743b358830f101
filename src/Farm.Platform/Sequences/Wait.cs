namespace Farm.Platform;

/// <summary>
/// What a timed sequence waits for between two of its steps: <c>yield return Wait.Seconds(0.05f);</c>.
/// A value type, so yielding one allocates nothing (except a condition's delegate, which the caller owns).
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Seconds_;
    internal readonly Func<bool>? Condition;
    internal readonly SequenceHandle Other;

    private Wait(WaitKind kind, float seconds = 0f, Func<bool>? condition = null, SequenceHandle other = default)
    {
        Kind = kind;
        Seconds_ = seconds;
        Condition = condition;
        Other = other;
    }

    /// <summary>Resume on the next frame (also what <c>yield return default</c> means).</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Resume after <paramref name="seconds"/> of game time (never while the time scale is 0); at least one frame later.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume after <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => new(WaitKind.Realtime, seconds);

    /// <summary>Resume on the first frame on which <paramref name="condition"/> is true (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume on the first frame on which <paramref name="condition"/> is false.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Resume once another sequence has ended.</summary>
    public static Wait For(SequenceHandle other) => new(WaitKind.Sequence, other: other);

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds => $"Wait.Seconds({Seconds_})",
        WaitKind.Realtime => $"Wait.Realtime({Seconds_})",
        _ => $"Wait.{Kind}",
    };
}

internal enum WaitKind : byte
{
    NextFrame = 0,
    EndOfFrame,
    Seconds,
    Realtime,
    Until,
    While,
    Sequence,
}

/// <summary>
/// Names a running timed sequence: a slot and the generation of that slot, so that a handle kept after its
/// sequence ended can never stop a newer sequence that reuses the slot. The default handle names nothing.
/// </summary>
public readonly record struct SequenceHandle(int Slot, int Generation)
{
    public bool IsNone => Generation == 0;
}
