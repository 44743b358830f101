using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// A jump: the position goes straight from start to end while the height adds parabolic hops of
/// <see cref="Power"/> on top; the ease bends the progress of the whole jump, hops included.
/// </summary>
internal sealed class JumpRecord : EasedRecord
{
    internal Transform Transform = null!;
    internal bool Local;
    internal Vector3 Start;
    internal Vector3 End;
    internal float Power;
    internal int Hops = 1;

    protected override void CaptureStart()
    {
        Start = Local ? Transform.LocalPosition : Transform.Position;
        if (Relative) End += Start;
    }

    protected override void Apply(float p)
    {
        var v = p == 1f ? End : Start + (End - Start) * p;
        if (p > 0f && p < 1f)
        {
            float u = p * Hops;
            u -= MathF.Floor(u);
            v.Y += Power * 4f * u * (1f - u);
        }

        if (Local) Transform.LocalPosition = v;
        else Transform.Position = v;
    }

    internal override void Clear()
    {
        base.Clear();
        Transform = null!;
    }
}
