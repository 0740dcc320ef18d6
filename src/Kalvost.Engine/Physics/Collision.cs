using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Physics;

/// <summary>What a solid contact reports to both bodies' behaviours.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => Collider = collider;

    /// <summary>The other body's collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
