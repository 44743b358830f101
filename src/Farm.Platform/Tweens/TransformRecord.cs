using System.Numerics;

namespace Farm.Platform;

/// <summary>A move, scale or rotation of one transform.</summary>
internal sealed class TransformRecord : EasedRecord
{
    internal Transform Transform = null!;
    internal TransformChannel Channel;

    /// <summary>-1 drives all three axes; 0, 1 or 2 drives that axis alone (its end value sits in <see cref="End"/>.X).</summary>
    internal int Axis = -1;

    internal Vector3 Start;
    internal Vector3 End;
    internal Quaternion StartRotation;
    internal Quaternion EndRotation;

    private bool IsQuaternion => Channel is TransformChannel.Rotation or TransformChannel.LocalRotation;

    protected override void CaptureStart()
    {
        var t = Transform;
        switch (Channel)
        {
            case TransformChannel.Position: Start = t.Position; break;
            case TransformChannel.LocalPosition: Start = t.LocalPosition; break;
            case TransformChannel.LocalScale: Start = t.LocalScale; break;
            case TransformChannel.Rotation: StartRotation = t.Rotation; break;
            case TransformChannel.LocalRotation: StartRotation = t.LocalRotation; break;
            case TransformChannel.Euler: Start = t.EulerAngles; break;
            case TransformChannel.LocalEuler: Start = t.LocalEulerAngles; break;
        }

        if (IsQuaternion)
        {
            if (Relative) EndRotation = Quaternion.Concatenate(StartRotation, EndRotation);
            return;
        }

        if (Axis >= 0)
        {
            var end = Start;
            end[Axis] = Relative ? Start[Axis] + End.X : End.X;
            End = end;
        }
        else if (Relative)
        {
            End += Start;
        }
    }

    protected override void Apply(float p)
    {
        var t = Transform;
        if (IsQuaternion)
        {
            var q = Quaternion.Slerp(StartRotation, EndRotation, p);
            if (Channel == TransformChannel.Rotation) t.Rotation = q;
            else t.LocalRotation = q;
            return;
        }

        var v = p == 1f ? End : Start + (End - Start) * p;
        switch (Channel)
        {
            case TransformChannel.Position: t.Position = v; break;
            case TransformChannel.LocalPosition: t.LocalPosition = v; break;
            case TransformChannel.LocalScale: t.LocalScale = v; break;
            case TransformChannel.Euler: t.Rotation = Rotations.FromEuler(v); break;
            case TransformChannel.LocalEuler: t.LocalRotation = Rotations.FromEuler(v); break;
        }
    }

    internal override void Clear()
    {
        base.Clear();
        Transform = null!;
        Axis = -1;
    }
}
