namespace Farm.Platform;

/// <summary>How a path found on a <see cref="NavGrid"/> ends.</summary>
public enum NavPathStatus
{
    /// <summary>
    /// No path: nothing on the grid is walkable near the start. The corner list is left empty.
    /// </summary>
    Invalid = 0,

    /// <summary>
    /// The path reaches the destination, or the nearest walkable point to it when the destination itself
    /// lies inside an obstacle or off the grid.
    /// </summary>
    Complete = 1,

    /// <summary>
    /// The destination lies in an area the start is cut off from; the path leads to the reachable point
    /// nearest to it.
    /// </summary>
    Partial = 2,
}
