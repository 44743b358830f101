namespace Farm.Platform;

/// <summary>
/// Overrides whether the colliders of this object and of its children cut the walkable area.
/// Without it, solid static colliders that reach into the agents' height do and everything else does not.
/// </summary>
public sealed class NavCarve : Component
{
    /// <summary>
    /// True: the colliders block agents even when they are triggers, moving bodies, low or overhead.
    /// False: they never block agents.
    /// </summary>
    public bool Carve = true;
}
