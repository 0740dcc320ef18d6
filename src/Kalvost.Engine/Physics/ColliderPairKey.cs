using System.Runtime.CompilerServices;

namespace Kalvost.Engine.Physics;

/// <summary>An unordered pair of colliders compared by reference (for per-pair ignore lists).</summary>
internal readonly struct ColliderPairKey : IEquatable<ColliderPairKey>
{
    private readonly Collider _a;
    private readonly Collider _b;

    public ColliderPairKey(Collider a, Collider b)
    {
        // order by identity hash so (a, b) and (b, a) are the same key
        if (RuntimeHelpers.GetHashCode(a) <= RuntimeHelpers.GetHashCode(b)) { _a = a; _b = b; }
        else { _a = b; _b = a; }
    }

    public bool Contains(Collider c) => ReferenceEquals(_a, c) || ReferenceEquals(_b, c);

    public bool Equals(ColliderPairKey other)
        => (ReferenceEquals(_a, other._a) && ReferenceEquals(_b, other._b)) || (ReferenceEquals(_a, other._b) && ReferenceEquals(_b, other._a));

    public override bool Equals(object? obj) => obj is ColliderPairKey k && Equals(k);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(_a) ^ RuntimeHelpers.GetHashCode(_b);
}
