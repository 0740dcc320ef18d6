/*
 * Advances the rigidbodies by one fixed step: velocities are integrated and transforms moved,
 * moved colliders refiled, candidate pairs found, contacts solved and pairs tracked. The order
 * matters, because solving works on the colliders' world shapes, which match the new transforms
 * only after SyncTransforms. While solving, pushes shift those shapes directly and add up in each
 * body's SolverDelta, and the transforms are written once at the end. Kinematic bodies skip the
 * integration, but the speed measured for them feeds into contacts.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const float ContactMargin = 0.02f;   // pairs closer than this are candidates and count as touching
    private const float Slop = 0.005f;            // penetration left alone, so resting contacts stay put

    private readonly List<SolidPair> _solidPairs = new();
    private readonly List<(Collider A, Collider B)> _triggerCandidates = new();

    protected internal override void FixedStep(float fixedDeltaTime)
    {
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // steps; MoveBodies divides by this value.
        if (!(fixedDeltaTime > 0f)) return;
        StepCount++;
        MoveBodies(fixedDeltaTime);
        SyncTransforms();
        FindCandidates();
        Solve();
        TrackPairs();
    }

    private void MoveBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                var before = t.Position;
                if (rb.PendingRotation is { } kr) t.Rotation = kr;
                if (rb.PendingPosition is { } kp) t.Position = kp;
                rb.PendingPosition = null;
                rb.PendingRotation = null;
                var now = t.Position;
                // a kinematic body moved by its transform still pushes with the speed it moved at
                rb.KinematicVelocity = (now - rb.LastPosition) / dt;
                if (now == before && now == rb.LastPosition) rb.KinematicVelocity = Vector3.Zero;
                rb.LastPosition = now;
                rb.ClearAccumulators();
                continue;
            }
            if (rb.PendingPosition is { } p) t.Position = p;
            if (rb.PendingRotation is { } r) t.Rotation = r;
            rb.PendingPosition = null;
            rb.PendingRotation = null;

            var v = rb.Velocity;
            if (rb.UseGravity) v += Gravity * dt;
            // Forces are divided by mass and, like accelerations, scaled by time; VelocityChange
            // is added whole. The position below then uses this new velocity, not the old one.
            v += (rb.ForceAccum / rb.Mass + rb.AccelAccum) * dt + rb.VelocityChange;
            // This factor stays between 0 and 1 however strong the drag, so drag cannot reverse
            // the motion. Drag 100 at 0.02 s gives 1/3, where 1 - drag * dt would give -1.
            if (rb.Drag > 0f) v *= 1f / (1f + rb.Drag * dt);
            v = Constrain(v, rb.Constraints, position: true);
            v = ClampSpeed(v, rb, "velocity");

            var w = rb.AngularVelocity + rb.TorqueAccel * dt + rb.AngularVelocityChange;
            if (rb.AngularDrag > 0f) w *= 1f / (1f + rb.AngularDrag * dt);
            w = Constrain(w, rb.Constraints, position: false);
            w = ClampSpeed(w, rb, "angular velocity");
            // Accumulated forces act for one step only.
            rb.ClearAccumulators();
            rb.SetVelocityUnchecked(v);
            rb.SetAngularVelocityUnchecked(w);

            if (v != Vector3.Zero)
            {
                var step = v * dt;
                if (Sweep(rb, ref step, out var wallNormal))
                {
                    // stopped short of a surface it would have passed through: lose the speed into it
                    float into = Vector3.Dot(v, wallNormal);
                    if (into < 0f) rb.SetVelocityUnchecked(v - wallNormal * into);
                }
                t.Position += step;
            }
            float angle = w.Length() * dt;
            // The threshold also keeps a zero spin from being divided by its own length.
            // Multiplying on the left turns the body about a world axis, not a local one.
            if (angle > 1e-7f) t.Rotation = Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * t.Rotation;
            rb.LastPosition = t.Position;
        }
    }

    /// <summary>
    /// Continuous check for fast bodies: when a step is longer than the body's thinnest half size,
    /// sweeps a sphere of that size along it and shortens the step to the first solid surface.
    /// </summary>
    private bool Sweep(Rigidbody rb, ref Vector3 step, out Vector3 normal)
    {
        normal = default;
        if (!rb.DetectCollisions) return false;
        Collider? shapeOf = null;
        float inner = float.PositiveInfinity;
        var cs = rb.Colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.IsTrigger || !c.ShapeValid || c.ProxyId < 0) continue;
            var sh = c.Shape;
            float r = sh.IsBox ? MathF.Min(sh.HalfExtents.X, MathF.Min(sh.HalfExtents.Y, sh.HalfExtents.Z)) : sh.Radius;
            // The collider with the smallest inner radius stands for the whole body in the sweep.
            // A box with half extents 0.5, 0.1, 0.5 counts as 0.1.
            if (r < inner) { inner = r; shapeOf = c; }
        }
        if (shapeOf is null) return false;
        inner = MathF.Max(inner, 0.01f);
        float length = step.Length();
        // Short steps are left to the contact solver. With an inner radius of 0.25 and a step of
        // 0.02 s, speeds up to 12.5 m/s skip the sweep.
        if (length <= inner) return false;
        var dir = step / length;
        var origin = shapeOf.Shape.Center;
        var end = origin + step;
        var swept = new Bounds(Vector3.Min(origin, end) - new Vector3(inner), Vector3.Max(origin, end) + new Vector3(inner));
        _queryIds.Clear();
        Gather(swept, _queryIds);
        float best = length;
        bool hit = false;
        for (int i = 0; i < _queryIds.Count; i++)
        {
            int id = _queryIds[i];
            // Gather returns whatever shares a grid cell, so the exact bounds are tested before
            // the collider is touched.
            if (!swept.Intersects(_bounds[id])) continue;
            var other = _proxies[id];
            if (other is null || other.IsTrigger || !other.ShapeValid || other.Body == rb) continue;
            if (other.Body is { DetectCollisions: false } || !PairCollides(shapeOf, other)) continue;
            if (!SweepSphere(origin, inner, dir, best, other.Shape, out float d, out var contact)) continue;
            if (d >= best) continue;
            // Shrinking best limits the later sweeps as well, so the nearest surface wins.
            best = d;
            normal = contact.Normal;
            hit = true;
        }
        if (!hit) return false;
        step = dir * best;
        return true;
    }

    private Vector3 ClampSpeed(Vector3 v, Rigidbody rb, string what)
    {
        if (!MathUtil.IsFinite(v))
        {
            World.Log.WriteOnce("physics:runaway:" + rb.Name, $"Rigidbody '{rb.Name}' reached a non-finite {what}; it was stopped.");
            return Vector3.Zero;
        }
        float max = MaxSpeed;
        // scale first so the length itself cannot overflow
        float big = MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
        // A vector is at most about 1.73 times as long as its largest component, so up to half the
        // limit it cannot be too fast. Zero also returns here, before the division by big.
        if (big <= max * 0.5f) return v;
        var unit = v / big;
        float len = unit.Length() * big;
        // With a limit of 500, (400, 400, 0) has length 566 and comes back as about (354, 354, 0),
        // its direction kept.
        return len > max ? unit / unit.Length() * max : v;
    }

    /// <summary>
    /// Zeroes the frozen world axes of a velocity, a velocity change or a displacement; position
    /// selects which set of freeze flags applies.
    /// </summary>
    private static Vector3 Constrain(Vector3 v, RigidbodyConstraints c, bool position)
    {
        if (c == RigidbodyConstraints.None) return v;
        var fx = position ? RigidbodyConstraints.FreezePositionX : RigidbodyConstraints.FreezeRotationX;
        var fy = position ? RigidbodyConstraints.FreezePositionY : RigidbodyConstraints.FreezeRotationY;
        var fz = position ? RigidbodyConstraints.FreezePositionZ : RigidbodyConstraints.FreezeRotationZ;
        if ((c & fx) != 0) v.X = 0f;
        if ((c & fy) != 0) v.Y = 0f;
        if ((c & fz) != 0) v.Z = 0f;
        return v;
    }

    private static bool Collides(Collider c) => c.Body is null || c.Body.DetectCollisions;

    private void Solve()
    {
        // The span lets the loop change the pairs in place through ref; the list must not grow or
        // shrink while it is in use.
        var pairs = CollectionsMarshal.AsSpan(_solidPairs);
        int iterations = Math.Max(1, SolverIterations);
        for (int iter = 0; iter < iterations; iter++)
        {
            for (int i = 0; i < pairs.Length; i++)
            {
                ref var p = ref pairs[i];
                // Recomputed on every pass, since earlier pushes have moved the shapes. The normal
                // points from B towards A, so A is pushed along it and B against it.
                var c = ShapeMath.Contact(p.A.Shape, p.B.Shape);
                if (c.Separation > ContactMargin) continue;
                // A side without a simulated body gets zero inverse mass and so does not yield. At
                // least one side needs a body, or invSum would be zero.
                float invA = p.BodyA is null ? 0f : 1f / p.BodyA.Mass;
                float invB = p.BodyB is null ? 0f : 1f / p.BodyB.Mass;
                float invSum = invA + invB;
                var n = c.Normal;
                var va = VelocityOf(p.A, p.BodyA);
                var vb = VelocityOf(p.B, p.BodyB);
                // Depth and relative velocity are kept from the first touching pass, before this
                // pair's own push and impulse change them.
                if (!p.Touching)
                {
                    p.Touching = true;
                    p.FirstDepth = MathF.Max(-c.Separation, 0f);
                    p.RelativeVelocity = va - vb;
                }
                p.Contact = c;

                float depth = -c.Separation;
                if (depth > Slop)
                {
                    // Early passes correct 60% of the excess so that neighbouring contacts can
                    // settle, and the last pass takes all of it. At depth 0.055 the excess is
                    // 0.05, so an early pass moves 0.03; masses 1 and 3 share that 75% to 25%.
                    float correction = (depth - Slop) * (iter == iterations - 1 ? 1f : 0.6f);
                    if (p.BodyA is not null) Push(p.BodyA, n * (correction * invA / invSum));
                    if (p.BodyB is not null) Push(p.BodyB, -n * (correction * invB / invSum));
                }

                var vr = va - vb;
                float vn = Vector3.Dot(vr, n);
                // Sides already parting need no impulse, which also keeps later passes from adding
                // a second bounce.
                if (vn >= 0f) continue;
                // For mass 2 hitting a static surface at 3 m/s, invSum is 0.5. Without bounciness
                // j is 6 and the body stops; with 0.5 it is 9 and the body leaves at 1.5 m/s.
                float j = -(1f + Bounciness) * vn / invSum;
                var impulse = n * j;
                var vt = vr - n * vn;
                float vtLen = vt.Length();
                if (vtLen > 1e-6f)
                {
                    // Friction at most stops the sliding and is capped in proportion to the normal
                    // impulse, so it cannot drive the sides backwards.
                    float jt = MathF.Min(vtLen / invSum, Friction * j);
                    impulse -= vt / vtLen * jt;
                }
                p.Impulse += impulse;
                if (p.BodyA is not null) AddVelocity(p.BodyA, impulse * invA);
                if (p.BodyB is not null) AddVelocity(p.BodyB, -impulse * invB);
            }
        }
        // write the solver's pushes back to the transforms once
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.SolverDelta == Vector3.Zero) continue;
            var delta = rb.SolverDelta;
            rb.SolverDelta = Vector3.Zero;
            rb.Transform.Position += delta;
            rb.LastPosition = rb.Transform.Position;
            var cs = rb.Colliders;
            // the shapes were moved along already: nothing to refile
            for (int k = 0; k < cs.Count; k++)
            {
                if (cs[k].ProxyId < 0) continue;
                cs[k].SyncedVersion = cs[k].CachedTransform!.Version;
                // The position write can queue these colliders again; with the flag cleared,
                // SyncTransforms skips their entries in _moved.
                cs[k].QueuedForSync = false;
            }
        }
    }

    /// <summary>
    /// A simulated body's velocity comes first, then the measured kinematic speed, then that of a
    /// character mover; a static collider counts as still.
    /// </summary>
    private static Vector3 VelocityOf(Collider c, Rigidbody? simulated)
    {
        if (simulated is not null) return simulated.Velocity;
        if (c.Body is { } kinematic) return kinematic.KinematicVelocity;
        return c.MoverOwner?.Velocity ?? Vector3.Zero;
    }

    /// <summary>
    /// Moves the shapes at once, so later contacts in the same solve see the new place, while the
    /// transform waits for the end of Solve.
    /// </summary>
    private void Push(Rigidbody rb, Vector3 delta)
    {
        delta = Constrain(delta, rb.Constraints, position: true);
        if (delta == Vector3.Zero) return;
        rb.SolverDelta += delta;
        var cs = rb.Colliders;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i].ProxyId >= 0) TranslateProxy(cs[i], delta);
    }

    /// <summary>
    /// No speed clamp here; MoveBodies clamps in the next step.
    /// </summary>
    private static void AddVelocity(Rigidbody rb, Vector3 dv)
        => rb.SetVelocityUnchecked(rb.Velocity + Constrain(dv, rb.Constraints, position: true));
}
