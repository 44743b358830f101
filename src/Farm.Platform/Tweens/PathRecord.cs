namespace Farm.Platform;

/// <summary>
/// A move along a path that starts where the object is when the tween starts and runs through the waypoints;
/// the ease applies to the progress along the path's length. The object's rotation is left alone.
/// </summary>
internal sealed class PathRecord : EasedRecord
{
    internal readonly TweenPath Path = new();
    internal Transform Transform = null!;
    internal bool Local;
    internal PathType Type;
    internal PathMode Mode;
    internal int Resolution;

    protected override void CaptureStart()
    {
        Path.SetStart(Local ? Transform.LocalPosition : Transform.Position);
        Path.Build(Type, Mode, Resolution);
    }

    protected override void Apply(float p)
    {
        var v = Path.At(p);
        if (Local) Transform.LocalPosition = v;
        else Transform.Position = v;
    }

    internal override void Clear()
    {
        base.Clear();
        Transform = null!;
        Path.Clear();
    }
}
