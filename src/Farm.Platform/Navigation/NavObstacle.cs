namespace Farm.Platform;

/// <summary>
/// Handle to an obstacle placed on a <see cref="NavGrid"/>. The generation makes a handle to a removed
/// obstacle harmless: it can never move or remove a newer obstacle that took the same slot.
/// The default value refers to no obstacle.
/// </summary>
public readonly struct NavObstacle : IEquatable<NavObstacle>
{
    internal NavObstacle(int id, int generation)
    {
        Id = id;
        Generation = generation;
    }

    /// <summary>Slot of the obstacle in its grid.</summary>
    public int Id { get; }

    /// <summary>Generation of the slot when the obstacle was added; never zero for a real obstacle.</summary>
    public int Generation { get; }

    /// <summary>False for the default handle, which no grid ever hands out.</summary>
    public bool IsValid => Generation != 0;

    /// <inheritdoc/>
    public bool Equals(NavObstacle other) => Id == other.Id && Generation == other.Generation;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is NavObstacle other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Id, Generation);

    /// <summary>Same slot and generation.</summary>
    public static bool operator ==(NavObstacle left, NavObstacle right) => left.Equals(right);

    /// <summary>Different slot or generation.</summary>
    public static bool operator !=(NavObstacle left, NavObstacle right) => !left.Equals(right);

    /// <inheritdoc/>
    public override string ToString() => $"NavObstacle({Id}#{Generation})";
}
