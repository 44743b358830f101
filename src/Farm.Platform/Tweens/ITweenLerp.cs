namespace Farm.Platform;

/// <summary>
/// How a value type is tweened: interpolation, and the sum used by relative tweens. Implement it on a small
/// struct to tween a type of your own with <see cref="TweenSystem.To{T, TLerp}"/>; the struct is never created,
/// so the calls cost no allocation.
/// </summary>
public interface ITweenLerp<T>
{
    /// <summary>The value at progress <paramref name="t"/> (0 gives <paramref name="a"/>, 1 gives <paramref name="b"/>; eases may go beyond).</summary>
    static abstract T Lerp(T a, T b, float t);

    /// <summary>The end of a relative tween: <paramref name="start"/> moved by <paramref name="by"/>.</summary>
    static abstract T Add(T start, T by);
}
