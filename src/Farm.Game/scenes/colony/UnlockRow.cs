namespace Farm;

/// <summary>One line of the unlock table: what the entry reveals, where, and what its pad asks and gives.</summary>
public sealed record UnlockRow(
    int Index,
    UnlockKind Kind,
    string Model,
    string? Product,
    Vector2 Position,
    float Turn,
    Vector2 Size,
    Vector2? Pile,
    Vector2 Pad,
    float Price,
    float Exp,
    int Level)
{
    /// <summary>Fields, orchards, pens and machines make goods.</summary>
    public bool Produces => Kind is UnlockKind.Field or UnlockKind.Orchard or UnlockKind.Pen or UnlockKind.Machine;
}
