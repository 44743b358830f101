namespace Farm.Platform;

/// <summary>A tween whose eased progress (0 at the start, 1 at the end) decides the value it writes.</summary>
internal abstract class EasedRecord : TweenRecord
{
    protected sealed override void ApplyAt(double local, long loop, bool reversed)
    {
        float x = Duration > 0f ? (float)(local / Duration) : 1f;
        if (reversed) x = 1f - x;
        Apply(Eases.Evaluate(Ease, x));
    }

    /// <summary>Writes the value at eased progress <paramref name="p"/>.</summary>
    protected abstract void Apply(float p);
}
