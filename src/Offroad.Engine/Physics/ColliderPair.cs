namespace Offroad.Engine;

/// <summary>Two colliders, the older first, so that a pair has one key and sorts in creation order.</summary>
internal readonly record struct ColliderPair
{
    public ColliderPair(Collider one, Collider other)
    {
        (A, B) = one.Sequence <= other.Sequence ? (one, other) : (other, one);
    }

    public Collider A { get; }

    public Collider B { get; }

    public static int Compare(ColliderPair x, ColliderPair y)
    {
        var first = x.A.Sequence.CompareTo(y.A.Sequence);
        return first != 0 ? first : x.B.Sequence.CompareTo(y.B.Sequence);
    }
}
