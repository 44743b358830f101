namespace Farm.Platform;

/// <summary>Two overlapping colliders, the one created first in <see cref="A"/>.</summary>
internal struct ContactPair : IComparable<ContactPair>
{
    public Collider A;
    public Collider B;
    public bool Dropped;

    public ContactPair(Collider a, Collider b)
    {
        A = a;
        B = b;
        Dropped = false;
    }

    public readonly int CompareTo(ContactPair other)
    {
        int c = A.Id.CompareTo(other.A.Id);
        return c != 0 ? c : B.Id.CompareTo(other.B.Id);
    }
}
