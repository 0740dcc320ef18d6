using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Physics;

/// <summary>
/// An upright capsule moved by the game with <see cref="Move"/>: it slides along walls, climbs
/// steps up to <see cref="StepOffset"/>, walks up slopes up to <see cref="SlopeLimit"/>, stays
/// on the ground when walking down slopes and steps, and never passes through solid colliders.
/// It is a collider too: ray casts and overlaps find it, and its trigger overlaps raise callbacks.
/// The object's position is the bottom of the capsule (its feet); <see cref="Collider.Center"/>
/// shifts the capsule from there. The capsule ignores the object's rotation and scale.
/// Colliders on the mover's children move with it: they raise triggers, and never block it. Give its object no rigidbody, or a
/// kinematic one: a simulated body would fight the moves.
/// </summary>
public sealed class CharacterMover : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.08f;
    private readonly List<int> _ids = new();
    private CollisionFlags _moveFlags;
    private bool _moveGround;
    private Vector3 _moveGroundNormal;
    private Vector3 _moveSteepNormal;
    private Collider? _moveGroundCollider;

    public float Radius
    {
        get => _radius;
        set { if (Finite(value, nameof(Radius))) { _radius = MathF.Abs(value); MarkShapeDirty(); } }
    }

    /// <summary>Full height including both caps (at least twice the radius in effect).</summary>
    public float Height
    {
        get => _height;
        set { if (Finite(value, nameof(Height))) { _height = MathF.Abs(value); MarkShapeDirty(); } }
    }

    /// <summary>Steepest walkable ground in degrees; steeper surfaces act as walls.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set { if (Finite(value, nameof(SlopeLimit))) _slopeLimit = Math.Clamp(value, 0f, 90f); }
    }

    /// <summary>Tallest ledge the capsule climbs without jumping, in metres.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set { if (Finite(value, nameof(StepOffset))) _stepOffset = MathF.Max(value, 0f); }
    }

    /// <summary>How far below the capsule ground still counts as ground.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set { if (Finite(value, nameof(SkinWidth))) _skinWidth = MathF.Max(value, 0f); }
    }

    /// <summary>When false, <see cref="Move"/> ignores every collider (the capsule is still found by queries).</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>Touching walkable ground after the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Sides that touched something during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Normal of the ground under the capsule after the last move (also for ground too steep to stand on); zero when airborne.</summary>
    public Vector3 GroundNormal { get; private set; }

    /// <summary>The collider stood on after the last move, if grounded.</summary>
    public Collider? GroundCollider { get; private set; }

    /// <summary>Actual motion of the last move divided by the frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Angle of <see cref="GroundNormal"/> from straight up in degrees (0 when airborne).</summary>
    public float GroundAngle => GroundNormal == Vector3.Zero ? 0f : MathUtil.Angle(GroundNormal, Vector3.UnitY);

    internal override WorldShape ComputeShape() => ShapeAt(Transform.Position);

    private WorldShape ShapeAt(Vector3 position)
    {
        // the transform is at the bottom of the capsule
        float half = MathF.Max(_height * 0.5f - _radius, 0f);
        var c = position + Center + new Vector3(0f, half + _radius, 0f);
        return WorldShape.Capsule(c - new Vector3(0f, half, 0f), c + new Vector3(0f, half, 0f), _radius);
    }

    /// <summary>Moves by <paramref name="motion"/> (world space, metres) with collisions; returns the sides touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsAttached || IsDestroyed) return CollisionFlags.None;
        var physics = Owner;
        if (physics is null)
        {
            World.Log.WriteOnce("physics:mover-inactive:" + Name, $"CharacterMover '{Name}' was moved while disabled; the move was ignored.");
            return CollisionFlags.None;
        }
        if (!MathUtil.IsFinite(motion))
        {
            World.Log.WriteOnce("physics:mover-nonfinite:" + Name, $"CharacterMover '{Name}' ignored a non-finite motion.");
            return CollisionFlags.None;
        }
        physics.EnsureSynced();
        var start = Transform.Position;
        Vector3 end;
        if (!DetectCollisions)
        {
            end = start + motion;
            _moveFlags = CollisionFlags.None;
            _moveGround = false;
            _moveGroundNormal = _moveSteepNormal = Vector3.Zero;
            _moveGroundCollider = null;
        }
        else end = Resolve(physics, start, motion);

        Transform.Position = end;
        float dt = Time.InFixedStep ? Time.FixedDeltaTime : Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        IsGrounded = _moveGround;
        CollisionFlags = _moveFlags;
        GroundNormal = _moveGround ? _moveGroundNormal : _moveSteepNormal;
        GroundCollider = _moveGround ? _moveGroundCollider : null;
        physics.RefreshProxy(this);
        return _moveFlags;
    }

    private Vector3 Resolve(PhysicsWorld physics, Vector3 start, Vector3 motion)
    {
        bool wasGrounded = IsGrounded;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        bool canStep = wasGrounded && _stepOffset > 0f && horizontal.LengthSquared() > 1e-10f && motion.Y <= 1e-4f;
        var end = TryMove(physics, start, horizontal, motion.Y, canStep ? _stepOffset : 0f, wasGrounded, out bool climbedSteep);
        // lifted onto something we may not stand on: walk again without the lift
        if (canStep && climbedSteep) end = TryMove(physics, start, horizontal, motion.Y, 0f, wasGrounded, out _);
        return end;
    }

    private Vector3 TryMove(PhysicsWorld physics, Vector3 start, Vector3 horizontal, float vertical, float stepUp, bool wasGrounded, out bool climbedSteep)
    {
        _moveFlags = CollisionFlags.None;
        _moveGround = false;
        _moveGroundNormal = _moveSteepNormal = Vector3.Zero;
        _moveGroundCollider = null;
        var pos = start;
        float up = stepUp + MathF.Max(vertical, 0f);
        if (up > 0f) pos = Slide(physics, pos, new Vector3(0f, up, 0f), MovePhase.Up);
        float stepTaken = MathF.Min(MathF.Max(pos.Y - start.Y, 0f), stepUp);
        pos = Slide(physics, pos, horizontal, MovePhase.Side);
        float down = stepTaken + MathF.Max(-vertical, 0f);
        if (down > 0f) pos = Slide(physics, pos, new Vector3(0f, -down, 0f), MovePhase.Down);

        // keep walking characters on the ground down slopes and small drops
        if (!_moveGround && wasGrounded && vertical <= 0f && _stepOffset > 0f)
        {
            var flags = _moveFlags;
            var snapped = Slide(physics, pos, new Vector3(0f, -_stepOffset, 0f), MovePhase.Down);
            if (_moveGround) pos = snapped;
            else _moveFlags = flags;
        }
        if (!_moveGround && vertical <= 0f) ProbeGround(physics, pos);
        climbedSteep = stepTaken > 0f && !_moveGround && pos.Y > start.Y + 1e-3f;
        return pos;
    }

    private Vector3 Slide(PhysicsWorld physics, Vector3 pos, Vector3 motion, MovePhase phase)
    {
        float dist = motion.Length();
        if (dist < 1e-7f) return pos;
        // steps no longer than half the radius cannot carry the core through a surface
        float maxStep = MathF.Max(_radius * 0.5f, 0.01f);
        int steps = Math.Clamp((int)MathF.Ceiling(dist / maxStep), 1, 256);
        var remaining = motion;
        for (int s = steps; s > 0; s--)
        {
            if (remaining.LengthSquared() < 1e-14f) break;
            var delta = remaining / s;
            pos += delta;
            remaining -= delta;
            pos = Depenetrate(physics, pos, phase, ref remaining);
        }
        return pos;
    }

    private Vector3 Depenetrate(PhysicsWorld physics, Vector3 pos, MovePhase phase, ref Vector3 remaining)
    {
        float cosLimit = MathF.Cos(_slopeLimit * MathUtil.Deg2Rad);
        for (int iter = 0; iter < 4; iter++)
        {
            var shape = ShapeAt(pos);
            _ids.Clear();
            physics.Gather(shape.Bounds, _ids);
            bool moved = false;
            for (int i = 0; i < _ids.Count; i++)
            {
                var other = physics.Proxy(_ids[i]);
                if (!Blocks(physics, other) || !shape.Bounds.Intersects(other!.Shape.Bounds)) continue;
                var c = ShapeMath.Contact(shape, other.Shape);
                if (c.Separation >= 0f) continue;
                float depth = -c.Separation;
                var n = c.Normal;
                bool walkable = n.Y >= cosLimit && n.Y > 1e-3f;
                var groundNormal = n;
                // the rounded bottom resting on the edge of a step or ledge
                if (!walkable && phase == MovePhase.Down && n.Y > 1e-3f && LedgeTop(other, c, cosLimit, out var top))
                {
                    walkable = true;
                    groundNormal = top;
                }
                Vector3 push;
                if (walkable)
                {
                    _moveFlags |= CollisionFlags.Below;
                    _moveGround = true;
                    _moveGroundNormal = groundNormal;
                    _moveGroundCollider = other;
                    // stand on walkable ground without sliding down it
                    push = phase == MovePhase.Up ? n * depth : new Vector3(0f, MathF.Min(depth / n.Y, depth * 4f), 0f);
                }
                else if (n.Y <= -0.5f)
                {
                    _moveFlags |= CollisionFlags.Above;
                    push = n * depth;
                }
                else
                {
                    _moveFlags |= CollisionFlags.Sides;
                    if (n.Y > 1e-3f) _moveSteepNormal = n;
                    var h = new Vector3(n.X, 0f, n.Z);
                    float hl = h.Length();
                    // too steep to climb: while walking it is a wall
                    if (phase == MovePhase.Side && n.Y > 0f && hl > 1e-4f)
                    {
                        h /= hl;
                        push = h * (depth / MathF.Max(Vector3.Dot(n, h), 0.2f));
                    }
                    else push = n * depth;
                }
                pos += push;
                shape = ShapeAt(pos);
                moved = true;
                float pl = push.Length();
                if (pl > 1e-9f)
                {
                    var pn = push / pl;
                    float into = Vector3.Dot(remaining, pn);
                    if (into < 0f) remaining -= pn * into;
                }
            }
            if (!moved) break;
        }
        return pos;
    }

    private void ProbeGround(PhysicsWorld physics, Vector3 pos)
    {
        float cosLimit = MathF.Cos(_slopeLimit * MathUtil.Deg2Rad);
        var shape = ShapeAt(pos - new Vector3(0f, _skinWidth + 1e-3f, 0f));
        _ids.Clear();
        physics.Gather(shape.Bounds, _ids);
        for (int i = 0; i < _ids.Count; i++)
        {
            var other = physics.Proxy(_ids[i]);
            if (!Blocks(physics, other) || !shape.Bounds.Intersects(other!.Shape.Bounds)) continue;
            var c = ShapeMath.Contact(shape, other.Shape);
            if (c.Separation >= 0f || c.Normal.Y <= 1e-3f) continue;
            var top = c.Normal;
            if (c.Normal.Y >= cosLimit || LedgeTop(other, c, cosLimit, out top))
            {
                _moveFlags |= CollisionFlags.Below;
                _moveGround = true;
                _moveGroundNormal = top;
                _moveGroundCollider = other;
                return;
            }
            _moveSteepNormal = c.Normal;
        }
    }

    /// <summary>
    /// True when a steep-looking contact is really the edge of a walkable top: a short ray down
    /// just inside the edge finds walkable ground within the step offset.
    /// </summary>
    private bool LedgeTop(Collider other, in ContactInfo c, float cosLimit, out Vector3 topNormal)
    {
        topNormal = default;
        var inward = new Vector3(-c.Normal.X, 0f, -c.Normal.Z);
        float len = inward.Length();
        if (len < 1e-5f) return false;
        float rise = MathF.Max(_stepOffset, 0.05f) + 0.01f;
        var origin = c.Point + inward / len * 0.02f + new Vector3(0f, rise, 0f);
        if (!ShapeMath.Ray(other.Shape, origin, -Vector3.UnitY, rise + 0.02f, out _, out var n)) return false;
        if (n.Y < cosLimit) return false;
        topNormal = n;
        return true;
    }

    private bool Blocks(PhysicsWorld physics, Collider? other)
    {
        if (other is null || other == this || !other.ShapeValid || other.IsTrigger) return false;
        if (other.Body is { DetectCollisions: false }) return false;
        if (!physics.PairCollides(this, other)) return false;
        // the character's own parts (weapons, hit boxes) never block it
        return !other.CachedTransform!.IsChildOf(Transform);
    }
}
