namespace Farm.Platform;

/// <summary>Two overlapping colliders, the one created first in <see cref="A"/>.</summary>
internal struct ContactPair : IComparable<ContactPair>
{
    public Collider A;
    public Collider B;
    public bool Dropped;

    // The Ids are kept in the pair, so sorting and diffing the step's pairs compare without reaching the colliders.
    private readonly long _idA;
    private readonly long _idB;

    public ContactPair(Collider a, Collider b)
    {
        A = a;
        B = b;
        Dropped = false;
        _idA = a.Id;
        _idB = b.Id;
    }

    public readonly int CompareTo(ContactPair other) => CompareTo(other._idA, other._idB);

    public readonly int CompareTo(long idA, long idB)
    {
        int c = _idA.CompareTo(idA);
        return c != 0 ? c : _idB.CompareTo(idB);
    }
}
