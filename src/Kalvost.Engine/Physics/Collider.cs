using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Physics;

/// <summary>
/// A physics shape on an object; solid or a trigger. Enabled colliders on active objects are in
/// the world's <see cref="PhysicsWorld"/>: a collider with a rigidbody on its object or a parent
/// moves with that body; any other is static (it may still be moved, at a rebuild cost).
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    // engine state (reset on clone)
    internal int ProxyId = -1;
    internal PhysicsWorld? Owner;
    internal Transform? CachedTransform;
    internal Transform? SyncedParent;
    internal int SyncedVersion;
    internal bool ShapeDirty = true;
    internal bool ShapeValid;
    internal bool InDynamicGrid;
    internal bool QueuedForSync;
    internal int DynamicIndex = -1;
    internal Rigidbody? Body;
    internal CharacterMover? MoverOwner;   // the mover on this object or a parent, if any
    internal WorldShape Shape;
    // statics near a moving collider, found with padded bounds and reused until it leaves them or the statics change
    internal int[] NearStatics = [];
    internal int NearStaticCount;
    internal Bounds NearStaticBounds;
    internal int NearStaticVersion = -1;

    /// <summary>Triggers report overlaps instead of blocking movement.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Finite(value, nameof(Center))) return;
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The rigidbody on this object or the nearest parent that moves this collider, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (ProxyId >= 0) return Body;
            return IsAttached ? PhysicsWorld.FindBody(Transform) : null;
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape as it is now.</summary>
    public Bounds Bounds => CurrentShape().Bounds;

    /// <summary>The nearest point of the shape to <paramref name="position"/>; a point inside is returned as is.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!MathUtil.IsFinite(position)) return position;
        var shape = CurrentShape();
        return ShapeMath.ClosestPoint(shape, position);
    }

    /// <summary>Casts a ray against this collider only (ignores layers and the trigger flag).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!MathUtil.IsFinite(ray.Origin) || !MathUtil.IsFinite(ray.Direction) || ray.Direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance))
            return false;
        var shape = CurrentShape();
        if (!ShapeMath.Ray(shape, ray.Origin, ray.Direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this };
        return true;
    }

    /// <summary>The shape in world space from the current transform and settings.</summary>
    internal abstract WorldShape ComputeShape();

    internal WorldShape CurrentShape()
    {
        if (ProxyId >= 0 && Owner is not null)
        {
            if (ShapeDirty || CachedTransform!.Version != SyncedVersion) Owner.RefreshProxy(this);
            return Shape;
        }
        return ComputeShape();
    }

    /// <summary>Moves with a rigidbody or a character mover (and so takes part in contacts and triggers).</summary>
    internal bool IsDynamicProxy => Body is not null || MoverOwner is not null;

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        Owner?.Enqueue(this);
    }

    /// <summary>Logs and refuses a non-finite setting.</summary>
    protected bool Finite(Vector3 v, string what)
    {
        if (MathUtil.IsFinite(v)) return true;
        LogRejected(what);
        return false;
    }

    protected bool Finite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        LogRejected(what);
        return false;
    }

    private void LogRejected(string what)
    {
        if (IsAttached) World.Log.WriteOnce("physics:nonfinite:" + GetType().Name + what, $"Ignored a non-finite {what} on {GetType().Name} '{Name}'.");
    }

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    protected internal override void OnEnable() => World.GetOrAddSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => Owner?.Unregister(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        ProxyId = -1;
        Owner = null;
        CachedTransform = null;
        SyncedParent = null;
        ShapeDirty = true;
        ShapeValid = false;
        InDynamicGrid = false;
        QueuedForSync = false;
        DynamicIndex = -1;
        Body = null;
        MoverOwner = null;
        NearStatics = [];
        NearStaticCount = 0;
        NearStaticVersion = -1;
    }
}
