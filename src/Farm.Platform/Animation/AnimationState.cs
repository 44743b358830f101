namespace Farm.Platform;

/// <summary>
/// One state of a layer: a procedural pose over a cycle of <see cref="Length"/> seconds, looping or played
/// once, with events at fixed points of the cycle. The cycle runs at the animator's speed, times
/// <see cref="SpeedMultiplier"/>, times the float parameter <see cref="SpeedParameter"/> when one is named
/// (a walk whose phase follows the walking speed). A state without a sampler poses nothing: in a layer above
/// the first it lets the layers below show through.
/// </summary>
public sealed class AnimationState
{
    private readonly List<AnimationEvent> _events = new();

    public AnimationState(string name, float length, bool loop, PoseSampler? sampler)
    {
        Name = name;
        Length = length > 0f && float.IsFinite(length) ? length : 1f;
        Loop = loop;
        Sampler = sampler;
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public PoseSampler? Sampler { get; }

    public string? SpeedParameter { get; init; }

    public float SpeedMultiplier { get; init; } = 1f;

    public IReadOnlyList<AnimationEvent> Events => _events;

    internal List<AnimationEvent> EventList => _events;

    /// <summary>Adds an event at <paramref name="normalizedTime"/> of the cycle (0 … 1).</summary>
    public AnimationState AddEvent(float normalizedTime, string name)
    {
        _events.Add(new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), name));
        AnimationController.Edited();
        return this;
    }
}
