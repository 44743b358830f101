namespace Farm.Platform;

/// <summary>A named moment of a state, at <see cref="NormalizedTime"/> (0 … 1) of each cycle.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Name);
