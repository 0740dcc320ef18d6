/*
 * Keeps a tree of poses in which each node stores only local values as its own data and works out
 * its world pose from its parent on demand. Setters write local values, converting world input
 * through the parent first, then call MarkDirty, which raises Version, tells the Listener and
 * passes down the whole subtree. Reads of world values go through EnsureWorld, which refreshes
 * stale ancestors before the node itself. SetParent changes the links at both ends and can rewrite
 * the local values so that the object stays where it was.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Objects;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are cached
/// and recomputed lazily when this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Starts true so the first world read computes the cache. EnsureWorld cleans the parent before
    /// this node, and MarkDirty reaches all descendants, so a clean node can trust its cache
    /// without checking its ancestors.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Increments whenever the world pose of this transform changes (physics and renderers compare it).</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    /// <summary>Told whenever the world pose changes (physics keeps its grids current this way). One per transform.</summary>
    internal ITransformListener? Listener;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// The live list, not a copy: reparenting or reordering children while looping over it changes
    /// the loop.
    /// </summary>
    internal List<Transform> ChildList => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // A NaN or infinity here would spread into the world pose of all descendants, so the
            // old value is kept. There is no test for equality: assigning the same value still
            // raises Version and notifies.
            if (!MathUtil.IsFinite(value)) { RejectNonFinite(nameof(LocalPosition)); return; }
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!MathUtil.IsFinite(value)) { RejectNonFinite(nameof(LocalRotation)); return; }
            _localRotation = Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!MathUtil.IsFinite(value)) { RejectNonFinite(nameof(LocalScale)); return; }
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return _position; }
        set
        {
            if (!MathUtil.IsFinite(value)) { RejectNonFinite(nameof(Position)); return; }
            // Stored relative to the parent as it is now, so a later move of the parent carries
            // this object along.
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _rotation; }
        set
        {
            if (!MathUtil.IsFinite(value)) { RejectNonFinite(nameof(Rotation)); return; }
            value = Normalize(value);
            // Solves parent * local = world for local. With the parent turned 90 degrees about Y
            // and a wanted world turn of 120 about Y, the stored local turn is 30.
            _localRotation = _parent is null ? value : Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get { EnsureWorld(); return _lossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            // System.Numerics uses row vectors, so the leftmost factor applies first: scale,
            // rotate, translate, the same order as TransformPoint.
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
        }
    }

    /// <summary>
    /// Runs both setters, so listeners hear twice and Version rises by two. If one argument is not
    /// finite, the other is still applied.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        return _position + Vector3.Transform(local * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        // Undoes TransformPoint in reverse order: translation, rotation, then scale. An axis with
        // zero scale cannot be undone and yields 0.
        var local = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(SafeDiv(local.X, _lossyScale.X), SafeDiv(local.Y, _lossyScale.Y), SafeDiv(local.Z, _lossyScale.Z));
    }

    /// <summary>
    /// Applies rotation only, so scale does not change the length; Translate relies on this to move
    /// by world units along local axes.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by a translation in world space, or in local axes when <paramref name="relativeToSelf"/>.</summary>
    public void Translate(Vector3 translation, bool relativeToSelf = true)
        => Position += relativeToSelf ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the world
        // axes.
        Rotation = relativeToSelf ? Rotation * q : q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        // An axis shorter than about 1e-6 has no usable direction, and normalizing a zero vector
        // would give NaN.
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Rotation = relativeToSelf ? Rotation * q : q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Finds a direct or nested child by name or by a "a/b/c" path.</summary>
    public Transform? Find(string nameOrPath)
    {
        var t = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            // Only direct children are compared, so a nested child needs its full path. The first
            // match in sibling order wins, with no return to a later sibling of the same name if
            // the rest of the path fails.
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform ancestor)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse an object as its own parent.
        for (var t = this; t is not null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // A cycle would make the upward walks in Root and IsChildOf endless.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        if (parent is not null && parent.World != World)
            throw new InvalidOperationException("Cannot parent across worlds.");
        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        // Must be read before the links change, because a stale cache would otherwise be computed
        // from the new parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            // Fields are written directly so the move ends in a single MarkDirty. For world x 10
            // under a parent at x 4 with scale 2 and no rotation, local x becomes (10 - 4) / 2 =
            // 3.
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    private void MarkDirty()
    {
        Version++;
        Listener?.OnTransformChanged(this);
        // An already stale node still passes the change on, since descendants must raise their
        // Version and notify for each change. A setter therefore costs time in proportion to the
        // subtree.
        if (_worldDirty) { MarkChildrenDirty(); return; }
        _worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        if (_parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            // Normalized again so rounding errors do not build up down a deep chain.
            _rotation = Normalize(_parent._rotation * _localRotation);
            // With an unrotated parent at x 10 and scale 2, local x 3 lands at 10 + 3 * 2 = 16.
            _position = _parent._position + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._rotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
    }

    private void RejectNonFinite(string what)
    {
        if (IsAttached) World.Log.WriteOnce("nonfinite:" + Name + what, $"Ignored a non-finite {what} on '{Name}'.");
    }

    private static Quaternion Normalize(Quaternion q)
    {
        float len = q.LengthSquared();
        // An all-zero quaternion, such as default, has no direction to normalize and becomes
        // Identity.
        return len < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
