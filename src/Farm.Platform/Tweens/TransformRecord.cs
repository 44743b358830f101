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

    // The progress of the rotation last written, and the parent's world rotation then (for the world channels): the
    // rotation itself is worked out only when the transform is read (see Transform.Owe).
    private float _owedProgress;
    private Quaternion _owedParent;
    private bool _owedUnderParent;

    protected override void Apply(float p)
    {
        var t = Transform;
        switch (Channel)
        {
            case TransformChannel.Position: t.Position = Vector(p); break;
            case TransformChannel.LocalPosition: t.LocalPosition = Vector(p); break;
            case TransformChannel.LocalScale: t.LocalScale = Vector(p); break;
            case TransformChannel.Rotation or TransformChannel.Euler when !System.HoldRotations: t.Rotation = RotationAt(p); break;
            case TransformChannel.LocalRotation or TransformChannel.LocalEuler when !System.HoldRotations: t.LocalRotation = RotationAt(p); break;
            default:
                _owedProgress = p;
                // Read as the write would read it, so the parent is refreshed at the same moment.
                _owedUnderParent = Channel is TransformChannel.Rotation or TransformChannel.Euler && t.Parent != null;
                if (_owedUnderParent) _owedParent = t.Parent!.Rotation;
                t.Owe(this);
                break;
        }
    }

    private Quaternion RotationAt(float p) => IsQuaternion ? Quaternion.Slerp(StartRotation, EndRotation, p) : Rotations.FromEuler(Vector(p));

    private Vector3 Vector(float p) => p == 1f ? End : Start + (End - Start) * p;

    /// <summary>The local rotation the last write stands for, as the transform's setters would have worked it out.</summary>
    internal Quaternion OwedLocalRotation()
    {
        var q = RotationAt(_owedProgress);
        return _owedUnderParent ? Quaternion.Inverse(_owedParent) * q : q;
    }

    internal override void Clear()
    {
        Transform?.Settle(this);
        base.Clear();
        Transform = null!;
        Axis = -1;
    }
}
