using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// Where an animation puts one bone, relative to its rest placement: the bone's local position is
/// rest + <see cref="Offset"/> and its local rotation rest × <see cref="Rotation"/> (the pose turn applied first).
/// </summary>
public readonly record struct BonePose(Vector3 Offset, Quaternion Rotation)
{
    /// <summary>Number of <see cref="BoneId"/> values.</summary>
    public const int BoneCount = 7;

    public static BonePose Rest => new(Vector3.Zero, Quaternion.Identity);

    /// <summary>A turn by Euler angles in degrees, with an optional offset.</summary>
    public static BonePose Turn(float pitch, float yaw = 0f, float roll = 0f, Vector3 offset = default) =>
        new(offset, Rotations.FromEuler(pitch, yaw, roll));

    public static BonePose Blend(BonePose a, BonePose b, float t) =>
        new(Vector3.Lerp(a.Offset, b.Offset, t), Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)));
}
