using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) move under gravity, forces and
/// contacts in each fixed step. A kinematic body is moved only by its transform or
/// <see cref="MovePosition"/>, pushes dynamic bodies and takes part in triggers.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;

    // engine state (reset on clone)
    internal PhysicsWorld? Owner;
    internal int BodyIndex = -1;
    internal List<Collider> Colliders = new();
    internal Vector3 ForceAccum;
    internal Vector3 AccelAccum;
    internal Vector3 VelocityChange;
    internal Vector3 TorqueAccel;
    internal Vector3 AngularVelocityChange;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal Vector3 KinematicVelocity;
    internal Vector3 SolverDelta;
    internal Vector3 LastPosition;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Reject(nameof(Mass), "a mass must be finite and above 0"); return; }
            _mass = value;
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Reject(nameof(Drag), "drag must be finite and not negative"); return; }
            _drag = value;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Reject(nameof(AngularDrag), "drag must be finite and not negative"); return; }
            _angularDrag = value;
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by its transform or <see cref="MovePosition"/>; not by gravity, forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            // a body let go (a ragdoll) keeps the speed it was being moved at
            if (_isKinematic) _velocity = KinematicVelocity;
            _isKinematic = value;
        }
    }

    /// <summary>When false the body's colliders neither collide nor raise triggers.</summary>
    public bool DetectCollisions { get; set; } = true;

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => IsKinematic ? KinematicVelocity : _velocity;
        set
        {
            if (!MathUtil.IsFinite(value)) { Reject(nameof(Velocity), "not finite"); return; }
            _velocity = value;
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (!MathUtil.IsFinite(value)) { Reject(nameof(AngularVelocity), "not finite"); return; }
            _angularVelocity = value;
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Where forces act: the body's position.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position;

    /// <summary>Adds a force, acceleration, impulse or velocity change in world space.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(force)) { Reject(nameof(AddForce), "not finite"); return; }
        switch (mode)
        {
            case ForceMode.Force: ForceAccum += force; break;
            case ForceMode.Acceleration: AccelAccum += force; break;
            case ForceMode.Impulse: VelocityChange += force / _mass; break;
            default: VelocityChange += force; break;
        }
    }

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a torque (treated as an angular acceleration for Force and Acceleration, a spin change otherwise).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(torque)) { Reject(nameof(AddTorque), "not finite"); return; }
        if (mode is ForceMode.Force or ForceMode.Acceleration) TorqueAccel += mode == ForceMode.Force ? torque / _mass : torque;
        else AngularVelocityChange += mode == ForceMode.Impulse ? torque / _mass : torque;
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>: full <paramref name="explosionForce"/> at the
    /// centre falling linearly to nothing at <paramref name="explosionRadius"/> (a radius of 0 or less means no falloff
    /// and no limit). The explosion is seen from <paramref name="upwardsModifier"/> below its position, which lifts
    /// bodies more. Distance is measured to the nearest point of the body's colliders (or its position).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !MathUtil.IsFinite(explosionPosition) || float.IsNaN(explosionRadius) || !float.IsFinite(upwardsModifier))
        {
            Reject(nameof(AddExplosionForce), "not finite");
            return;
        }
        var target = NearestPoint(explosionPosition);
        float distance = Vector3.Distance(target, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f && float.IsFinite(explosionRadius))
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = WorldCenterOfMass - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to a position in the next fixed step (a kinematic body gets the implied velocity).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathUtil.IsFinite(position)) { Reject(nameof(MovePosition), "not finite"); return; }
        PendingPosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!MathUtil.IsFinite(rotation)) { Reject(nameof(MoveRotation), "not finite"); return; }
        PendingRotation = rotation;
    }

    /// <summary>Zeroes velocity, spin and pending forces.</summary>
    public void Stop()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        ClearAccumulators();
    }

    internal void ClearAccumulators()
    {
        ForceAccum = AccelAccum = VelocityChange = TorqueAccel = AngularVelocityChange = Vector3.Zero;
    }

    internal bool IsSimulated => !IsKinematic && DetectCollisions;

    internal void SetVelocityUnchecked(Vector3 v) => _velocity = v;

    internal void SetAngularVelocityUnchecked(Vector3 w) => _angularVelocity = w;

    private Vector3 NearestPoint(Vector3 p)
    {
        if (Colliders.Count == 0) return WorldCenterOfMass;
        var best = WorldCenterOfMass;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var q = Colliders[i].ClosestPoint(p);
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    private void Reject(string what, string why)
    {
        if (IsAttached) World.Log.WriteOnce("physics:body:" + what + ":" + Name, $"Rigidbody '{Name}' ignored {what}: {why}.");
    }

    protected internal override void OnEnable() => World.GetOrAddSystem<PhysicsWorld>().RegisterBody(this);

    protected internal override void OnDisable() => Owner?.UnregisterBody(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        Owner = null;
        BodyIndex = -1;
        PendingPosition = null;
        PendingRotation = null;
        ClearAccumulators();
        Colliders = new List<Collider>(); // a copy must not share the template's list
    }
}
