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

    // The next rotation tween of the same transform, made after this one (so later in the pass), and the one before.
    internal TransformRecord? Overwriter;
    internal int OverwriterGeneration;
    internal TransformRecord? Overwrites;
    internal int OverwritesGeneration;

    // Within the current pass: the write is held back, and then found lost to a later one.
    internal bool Deferred;
    internal bool Dropped;

    private bool IsQuaternion => Channel is TransformChannel.Rotation or TransformChannel.LocalRotation;

    /// <summary>Every rotation channel replaces the whole local rotation, whatever it was before.</summary>
    internal bool WritesRotation => Channel is TransformChannel.Rotation or TransformChannel.LocalRotation
        or TransformChannel.Euler or TransformChannel.LocalEuler;

    internal override bool Quiet => Started && OnUpdateAction == null && OnCompleteAction == null;

    internal override Transform? Moved => Transform;

    /// <summary>
    /// True when this record's write may be held back to the end of its run of quiet records (or dropped, if a later
    /// rotation tween of the transform writes within the run). Quiet records read only their own transform's parents,
    /// and no tween moves anything below this transform, so nothing in the run sees whether it was written yet. No
    /// collider watches the transform or anything below it, so the write tells nobody either.
    /// </summary>
    internal bool MayDefer()
    {
        var w = Overwriter!;
        if (w.Generation != OverwriterGeneration || w.Killed || w.Parent != null)
        {
            Unlink();
            return false;
        }

        if (!Quiet) return false;
        var t = Transform;
        if (_clearVersion != t.SubtreeVersion)
        {
            _clear = !t.Watched && ClearBelow(t, 0);
            _clearVersion = t.SubtreeVersion;
        }

        return _clear;
    }

    /// <summary>Marks the held-back writes of this transform that this record's write, just made, replaces.</summary>
    internal void DropEarlier()
    {
        for (var r = this; r.Overwrites is { } p && p.Generation == r.OverwritesGeneration && p.Deferred; r = p) p.Dropped = true;
    }

    internal void Unlink()
    {
        if (Overwriter == null) return;
        Overwriter = null;
        System.Unlinked();
    }

    private bool _clear;
    private int _clearVersion = -1;

    // Small subtrees only: a pad icon is a handful of parts.
    private static bool ClearBelow(Transform t, int depth)
    {
        if (depth > 4) return false;
        var children = t.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Watched || c.TweenTargets > 0 || !ClearBelow(c, depth + 1)) return false;
        }

        return true;
    }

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
        Unlink();
        Overwrites = null;
        Deferred = false;
        Dropped = false;
        _clearVersion = -1;
        Transform = null!;
        Axis = -1;
    }
}
