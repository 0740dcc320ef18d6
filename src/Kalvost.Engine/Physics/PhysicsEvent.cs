namespace Kalvost.Engine.Physics;

/// <summary>One callback to deliver to both sides of a pair.</summary>
internal readonly struct PhysicsEvent
{
    public PhysicsEvent(PhysicsEventKind kind, Collider a, Collider b, Collision? forA, Collision? forB)
    {
        Kind = kind;
        A = a;
        B = b;
        ForA = forA;
        ForB = forB;
    }

    public PhysicsEventKind Kind { get; }

    public Collider A { get; }

    public Collider B { get; }

    public Collision? ForA { get; }

    public Collision? ForB { get; }
}
