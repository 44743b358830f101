namespace Farm.Platform;

/// <summary>How a rotation tween gets from its start to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two rotations (quaternion slerp); turns of 360° or more vanish.</summary>
    Fast,

    /// <summary>Interpolates the Euler angles themselves, so a target of start + 360° makes a full turn.</summary>
    FastBeyond360,
}
