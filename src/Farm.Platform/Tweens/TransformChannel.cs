namespace Farm.Platform;

/// <summary>Which value of a transform a tween drives; bound by a switch, not by reflection or delegates.</summary>
internal enum TransformChannel : byte
{
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    Euler,
    LocalEuler,
}
