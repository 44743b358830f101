using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Tweens of a transform's position, scale and rotation, jumps and path moves. Each returns a <see cref="Tween"/>
/// targeting the transform (so <see cref="Tweens.Kill(Transform, bool)"/> finds it) that ends quietly if the
/// object is destroyed. On a destroyed object nothing starts and the default handle is returned.
/// </summary>
public static class TransformTweens
{
    public static Tween DOMove(this Transform t, Vector3 end, float duration) => Vector(t, TransformChannel.Position, -1, end, duration);

    public static Tween DOLocalMove(this Transform t, Vector3 end, float duration) => Vector(t, TransformChannel.LocalPosition, -1, end, duration);

    public static Tween DOMoveX(this Transform t, float end, float duration) => Vector(t, TransformChannel.Position, 0, new Vector3(end), duration);

    public static Tween DOMoveY(this Transform t, float end, float duration) => Vector(t, TransformChannel.Position, 1, new Vector3(end), duration);

    public static Tween DOMoveZ(this Transform t, float end, float duration) => Vector(t, TransformChannel.Position, 2, new Vector3(end), duration);

    public static Tween DOLocalMoveX(this Transform t, float end, float duration) => Vector(t, TransformChannel.LocalPosition, 0, new Vector3(end), duration);

    public static Tween DOLocalMoveY(this Transform t, float end, float duration) => Vector(t, TransformChannel.LocalPosition, 1, new Vector3(end), duration);

    public static Tween DOLocalMoveZ(this Transform t, float end, float duration) => Vector(t, TransformChannel.LocalPosition, 2, new Vector3(end), duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween DOScale(this Transform t, Vector3 end, float duration) => Vector(t, TransformChannel.LocalScale, -1, end, duration);

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tween DOScale(this Transform t, float end, float duration) => Vector(t, TransformChannel.LocalScale, -1, new Vector3(end), duration);

    /// <summary>
    /// Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees). <see cref="RotateMode.Fast"/>
    /// takes the shortest way; <see cref="RotateMode.FastBeyond360"/> interpolates the angles from the current
    /// ones (each in 0 … 360), so current + (0, 360, 0) is one full turn.
    /// </summary>
    public static Tween DORotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, local: false, euler, duration, mode);

    /// <summary>As <see cref="DORotate"/>, for the local rotation.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, local: true, euler, duration, mode);

    public static Tween DORotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Usable(t) ? new Tween(Tweens.Of(t.GameObject.Engine).Rotation(t, local: false, end, duration)) : default;

    public static Tween DOLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Usable(t) ? new Tween(Tweens.Of(t.GameObject.Engine).Rotation(t, local: true, end, duration)) : default;

    /// <summary>
    /// Jumps to <paramref name="end"/> in <paramref name="hops"/> parabolic hops, each <paramref name="power"/> high above
    /// the straight line from start to end; the ease applies to the progress of the whole jump.
    /// </summary>
    public static Tween DOJump(this Transform t, Vector3 end, float power, int hops, float duration) =>
        Usable(t) ? new Tween(Tweens.Of(t.GameObject.Engine).Jump(t, local: false, end, power, hops, duration)) : default;

    public static Tween DOLocalJump(this Transform t, Vector3 end, float power, int hops, float duration) =>
        Usable(t) ? new Tween(Tweens.Of(t.GameObject.Engine).Jump(t, local: true, end, power, hops, duration)) : default;

    /// <summary>
    /// Moves the world position along a path from where the object is at the start through <paramref name="waypoints"/>
    /// (a first waypoint equal to the start is skipped), ending exactly on the last one. The ease applies to the
    /// distance travelled along the path; <paramref name="resolution"/> is the number of samples per segment
    /// that measure a curved path's length. The rotation is not touched.
    /// </summary>
    public static Tween DOPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.CatmullRom,
        PathMode mode = PathMode.Full3D, int resolution = 10) =>
        Usable(t) ? new Tween(Tweens.Of(t.GameObject.Engine).Path(t, local: false, waypoints, duration, type, mode, resolution)) : default;

    /// <summary>As <see cref="DOPath"/>, with waypoints in the parent's space.</summary>
    public static Tween DOLocalPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.CatmullRom,
        PathMode mode = PathMode.Full3D, int resolution = 10) =>
        Usable(t) ? new Tween(Tweens.Of(t.GameObject.Engine).Path(t, local: true, waypoints, duration, type, mode, resolution)) : default;

    /// <summary>Stops this transform's tweens; with <paramref name="complete"/> finite ones jump to their end first.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    private static bool Usable(Transform t) => !t.GameObject.IsDestroyed;

    private static Tween Vector(Transform t, TransformChannel channel, int axis, Vector3 end, float duration) =>
        Usable(t) ? new Tween(Tweens.Of(t.GameObject.Engine).Transform(t, channel, axis, end, duration)) : default;

    private static Tween Rotate(Transform t, bool local, Vector3 euler, float duration, RotateMode mode)
    {
        if (!Usable(t)) return default;
        var system = Tweens.Of(t.GameObject.Engine);
        if (mode == RotateMode.FastBeyond360)
        {
            var channel = local ? TransformChannel.LocalEuler : TransformChannel.Euler;
            return new Tween(system.Transform(t, channel, -1, euler, duration));
        }

        return new Tween(system.Rotation(t, local, Rotations.FromEuler(euler), duration));
    }
}
