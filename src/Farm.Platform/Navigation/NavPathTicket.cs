namespace Farm.Platform;

/// <summary>
/// Claim on a path request made to a <see cref="NavPathQueue"/>. The generation makes an old ticket
/// harmless: once its result is taken or it is cancelled, it can never read or cancel a newer request
/// that reuses the same slot. The default value refers to no request.
/// </summary>
public readonly struct NavPathTicket : IEquatable<NavPathTicket>
{
    internal NavPathTicket(int id, int generation)
    {
        Id = id;
        Generation = generation;
    }

    /// <summary>Slot of the request in its queue.</summary>
    public int Id { get; }

    /// <summary>Generation of the slot when the request was made; never zero for a real ticket.</summary>
    public int Generation { get; }

    /// <summary>False for the default ticket, which no queue ever hands out.</summary>
    public bool IsValid => Generation != 0;

    /// <inheritdoc/>
    public bool Equals(NavPathTicket other) => Id == other.Id && Generation == other.Generation;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is NavPathTicket other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Id, Generation);

    /// <summary>Same slot and generation.</summary>
    public static bool operator ==(NavPathTicket left, NavPathTicket right) => left.Equals(right);

    /// <summary>Different slot or generation.</summary>
    public static bool operator !=(NavPathTicket left, NavPathTicket right) => !left.Equals(right);

    /// <inheritdoc/>
    public override string ToString() => $"NavPathTicket({Id}#{Generation})";
}
