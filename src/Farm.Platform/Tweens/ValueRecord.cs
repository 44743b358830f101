/*
 * Reads a start value through the getter, then passes interpolated values to the setter until
 * Clear readies the record for pooling.
 */
namespace Farm.Platform;

/// <summary>A tween of any value reached through a getter and a setter.</summary>
internal sealed class ValueRecord<T, TLerp> : EasedRecord where TLerp : struct, ITweenLerp<T>
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;
    internal T Start = default!;
    internal T End = default!;
    internal bool HasFrom;

    protected override void CaptureStart()
    {
        if (!HasFrom && Getter != null) Start = Getter();
        // A relative End is an offset until this turns it absolute, so running it twice would add
        // Start twice.
        if (Relative) End = TLerp.Add(Start, End);
    }

    /// <summary>
    /// At exactly 1, End is written itself, free of Lerp rounding.
    /// </summary>
    protected override void Apply(float p) => Setter?.Invoke(p == 1f ? End : TLerp.Lerp(Start, End, p));

    internal override void Clear()
    {
        base.Clear();
        // Keeps a pooled record from holding captured objects alive.
        Getter = null;
        Setter = null;
        Start = default!;
        End = default!;
        HasFrom = false;
    }
}
