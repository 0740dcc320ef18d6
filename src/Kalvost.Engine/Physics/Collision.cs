using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Physics;

/// <summary>What a solid contact reports to both bodies' behaviours; refreshed each step the contact lasts.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => Collider = collider;

    /// <summary>The other body's collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigidbody, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>A point of the contact, world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other collider toward the receiver.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The receiver's velocity minus the other's, when the contact was first solved this step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the contact applied to the receiver this step (N·s).</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>How deep the shapes overlapped before this step's solve (0 when just touching).</summary>
    public float Depth { get; internal set; }
}
