namespace Farm.Platform;

/// <summary>
/// Writes a state's pose at <paramref name="phase"/> (0 … 1 through the cycle) into <paramref name="pose"/>,
/// indexed by <see cref="BoneId"/> and set to rest beforehand; the animator is there for its parameters.
/// </summary>
public delegate void PoseSampler(float phase, Animator animator, Span<BonePose> pose);
