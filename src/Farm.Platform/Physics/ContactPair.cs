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

/// <summary>
/// Two colliders whose enlarged boxes met when last searched, and that could pair then; tested again whenever either
/// changes. The volumes are read from the world's flat arrays, so the test does not reach the colliders.
/// </summary>
internal struct Candidate : IComparable<Candidate>
{
    public ContactPair Pair;
    public int DenseA;
    public int DenseB;

    // Which volume the test starts from: the moving one, the older of two moving.
    public bool FromA;
    public bool Overlapping;

    public readonly int CompareTo(Candidate other) => Pair.CompareTo(other.Pair);
}
