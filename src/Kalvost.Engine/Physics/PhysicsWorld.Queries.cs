/*
 * Answers ray casts, sphere casts and overlap tests against the colliders in the static and
 * dynamic grids. Public methods validate their input first, then call EnsureSynced before reading
 * the grids, then filter by layer and trigger setting and test exact shapes. Ray queries run a
 * visitor through both grids, while SphereCast and Overlap gather ids by bounding box and test the
 * shapes themselves. The scratch lists are shared between queries, so their contents last just
 * until the next query, and callers receive copies.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Limits SphereCast, whose default distance is infinite: origin + dir * infinity would give
    /// infinite ends, and NaN where a direction component is 0, leaving no usable bounds. Hits
    /// beyond this length are not reported.
    /// </summary>
    private const float MaxSweepLength = 10000f;

    /// <summary>
    /// Reused between calls to spare allocations; each user clears its list before filling it.
    /// </summary>
    private readonly List<int> _queryIds = new();
    private readonly List<RaycastHit> _hitBuffer = new();
    private readonly List<Collider> _colliderBuffer = new();

    /// <summary>
    /// The layer number selects one bit of the mask: layer 3 tests bit 1 &lt;&lt; 3 = 8, so a mask
    /// of 8 accepts the collider and a mask of 4 does not.
    /// </summary>
    internal static bool Accepts(Collider c, int mask, bool triggers)
        => c.ShapeValid && (mask & (1 << c.GameObject.Layer)) != 0 && (triggers || !c.IsTrigger);

    /// <summary>
    /// Collide overrides the world setting, UseGlobal follows QueriesHitTriggers, and any other
    /// value leaves triggers out.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    // ---- ray casts ----

    /// <summary>Nearest collider the ray hits within <paramref name="maxDistance"/>; a ray starting inside a collider does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, nameof(Raycast), out var dir)) return false;
        EnsureSynced();
        // The direction is a unit vector here, so distances are in world units whatever length the
        // caller passed. A zero component gives an infinite inverse, which float division allows
        // without throwing.
        var v = new RayFirstVisitor { Physics = this, Origin = origin, Direction = dir, InverseDirection = Vector3.One / dir, Mask = layerMask, Triggers = HitsTriggers(queryTriggers) };
        float max = maxDistance;
        _static.Raycast(origin, dir, max, ref v);
        // A static hit shortens the search in the dynamic grid: with a wall at 4, moving colliders
        // are looked for just up to 4. The same visitor goes through both grids, so its hit is the
        // result of both passes.
        if (v.Found) max = v.Hit.Distance;
        _dynamic.Raycast(origin, dir, max, ref v);
        hit = v.Hit;
        return v.Found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>Nearest hit on the segment from start to end.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var d = end - start;
        float len = d.Length();
        // Finite end points can still give an infinite length, because squaring a component around
        // 1e20 overflows a float.
        if (!float.IsFinite(len)) { Reject(nameof(Linecast)); return false; }
        // A segment with practically no length is a quiet miss; passed on, a zero one would make
        // Raycast log a zero direction.
        if (len < 1e-9f) return false;
        // The unnormalized difference is fine, since Raycast scales it to unit length; len then
        // ends the ray exactly at the end point.
        return Raycast(start, d, out hit, len, layerMask, queryTriggers);
    }

    /// <summary>Every hit along the ray, nearest first (allocates the array; see <see cref="RaycastNonAlloc(Vector3, Vector3, RaycastHit[], float, int, QueryTriggerInteraction)"/>).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        // False means the ray was rejected. A valid ray that hits nothing gets past this line and
        // yields an empty array from the buffer.
        if (!CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggers, nameof(RaycastAll))) return Array.Empty<RaycastHit>();
        return _hitBuffer.ToArray();
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggers);

    /// <summary>Fills <paramref name="results"/> with the nearest hits (nearest first) and returns how many; never allocates.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggers, nameof(RaycastNonAlloc))) return 0;
        // The hits are already sorted, so a short array loses the farthest: five hits and three
        // slots give the nearest three. Slots past the returned count keep their old contents.
        int n = Math.Min(results.Length, _hitBuffer.Count);
        for (int i = 0; i < n; i++) results[i] = _hitBuffer[i];
        return n;
    }

    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, queryTriggers);

    private bool CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, string what)
    {
        // Cleared before validation, so a rejected ray leaves no hits of an earlier query behind.
        _hitBuffer.Clear();
        if (!ValidRay(origin, direction, maxDistance, what, out var dir)) return false;
        EnsureSynced();
        var v = new RayAllVisitor { Physics = this, Origin = origin, Direction = dir, InverseDirection = Vector3.One / dir, Mask = layerMask, Triggers = HitsTriggers(q), Hits = _hitBuffer };
        // Both grids get the full distance, unlike in Raycast, because a near hit must not hide
        // the ones behind it.
        _static.Raycast(origin, dir, maxDistance, ref v);
        _dynamic.Raycast(origin, dir, maxDistance, ref v);
        // The sort is not stable, so hits at equal distance come out in no defined order.
        if (_hitBuffer.Count > 1) _hitBuffer.Sort(RaycastHitDistanceComparer.Instance);
        return true;
    }

    /// <summary>
    /// Sweeps a sphere along a ray and reports the first collider it touches (distance travelled,
    /// contact point and normal). Colliders the sphere starts in are skipped.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // ValidRadius may change radius through the ref, setting a negative one to 0, so it has to
        // run before the bounds below are built.
        if (!ValidRay(origin, direction, maxDistance, nameof(SphereCast), out var dir) || !ValidRadius(ref radius, nameof(SphereCast))) return false;
        EnsureSynced();
        float length = MathF.Min(maxDistance, MaxSweepLength);
        var end = origin + dir * length;
        // Box around the sphere at both ends of its path. From the origin along x with radius 0.5
        // and length 10 it spans (-0.5, -0.5, -0.5) to (10.5, 0.5, 0.5), so a collider outside it
        // cannot be touched.
        var swept = new Bounds(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        _queryIds.Clear();
        Gather(swept, _queryIds);
        bool triggers = HitsTriggers(queryTriggers);
        bool found = false;
        // Shrinks with each accepted hit, which lets SweepSphere give up early on colliders that
        // lie farther away.
        float best = length;
        for (int i = 0; i < _queryIds.Count; i++)
        {
            int id = _queryIds[i];
            if (!LayerIn(id, layerMask)) continue;
            var c = _proxies[id];
            if (c is null || !Accepts(c, layerMask, triggers) || !swept.Intersects(c.Shape.Bounds)) continue;
            if (!SweepSphere(origin, radius, dir, best, c.Shape, out float t, out var contact)) continue;
            // SweepSphere can still return a distance equal to the best one; on such a tie the
            // collider found first stays.
            if (found && t >= hit.Distance) continue;
            found = true;
            best = t;
            hit = new RaycastHit { Point = contact.Point, Normal = contact.Normal, Distance = t, Collider = c };
        }
        return found;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    // conservative advancement: step by the current gap, which can never jump past the shape
    private static bool SweepSphere(Vector3 origin, float radius, Vector3 dir, float maxDistance, in WorldShape shape, out float t, out ContactInfo contact)
    {
        // Each pass measures the gap and moves the sphere forward by it. Heading straight at a
        // wall 9.5 away, one step of 9.5 lands on it. At 60 degrees to the wall's normal a step
        // closes half the gap, so 4 becomes 2, then 1, until it is within 1e-4.
        t = 0f;
        contact = ShapeMath.Contact(WorldShape.Sphere(origin, radius), shape);
        // Overlapping or exactly touching at the start counts as no hit, which is how SphereCast
        // skips colliders it begins in.
        if (contact.Separation <= 0f) return false;
        // The pass limit bounds the work for grazing paths, where the gap shrinks slowly.
        for (int i = 0; i < 64; i++)
        {
            float gap = contact.Separation;
            if (gap <= 1e-4f) return true;
            // the gap of convex shapes along a line is convex: once it stops shrinking it never will
            if (Vector3.Dot(contact.Normal, dir) >= 0f) return false;
            t += gap;
            // Once the travel exceeds the limit, which is the best hit so far, this shape cannot
            // win.
            if (t > maxDistance) return false;
            contact = ShapeMath.Contact(WorldShape.Sphere(origin + dir * t, radius), shape);
        }
        // Reached when the passes run out; a gap that is nearly closed still counts as a hit, with
        // a tolerance ten times looser than in the loop.
        return contact.Separation <= 1e-3f;
    }

    // ---- overlaps ----

    /// <summary>Every collider touching the sphere (allocates; see <see cref="OverlapSphereNonAlloc"/>).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!ValidPoint(center, nameof(OverlapSphere)) || !ValidRadius(ref radius, nameof(OverlapSphere))) return Array.Empty<Collider>();
        // Overlap appends to the list it is given and does not clear it, so this has to happen
        // here.
        _colliderBuffer.Clear();
        Overlap(WorldShape.Sphere(center, radius), layerMask, queryTriggers, null, _colliderBuffer, false);
        return _colliderBuffer.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere and returns how many; never allocates.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ValidPoint(center, nameof(OverlapSphereNonAlloc)) || !ValidRadius(ref radius, nameof(OverlapSphereNonAlloc))) return 0;
        return Overlap(WorldShape.Sphere(center, radius), layerMask, queryTriggers, results, null, false);
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!ValidPoint(center, nameof(CheckSphere)) || !ValidRadius(ref radius, nameof(CheckSphere))) return false;
        // Without an array or a list Overlap just counts, and stopAtFirst ends it at the first
        // match, so the result is 0 or 1.
        return Overlap(WorldShape.Sphere(center, radius), layerMask, queryTriggers, null, null, true) > 0;
    }

    /// <summary>Every collider touching an axis-aligned box.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => OverlapBox(center, halfExtents, Quaternion.Identity, layerMask, queryTriggers);

    /// <summary>Every collider touching an oriented box (allocates; see <see cref="OverlapBoxNonAlloc(Vector3, Vector3, Collider[], Quaternion, int, QueryTriggerInteraction)"/>).</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!ValidBox(center, halfExtents, ref orientation, nameof(OverlapBox))) return Array.Empty<Collider>();
        _colliderBuffer.Clear();
        Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggers, null, _colliderBuffer, false);
        return _colliderBuffer.ToArray();
    }

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
        => OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity, layerMask, queryTriggers);

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // A near-zero orientation is replaced by the identity and others are normalized through
        // the ref, so the box below is built from a unit rotation.
        if (!ValidBox(center, halfExtents, ref orientation, nameof(OverlapBoxNonAlloc))) return 0;
        return Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggers, results, null, false);
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!ValidBox(center, halfExtents, ref orientation, nameof(CheckBox))) return false;
        return Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggers, null, null, true) > 0;
    }

    /// <summary>Every collider touching the capsule between two end centres.</summary>
    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        // The checks short-circuit, so the first bad value is the one that gets logged and the
        // rest are not looked at.
        if (!ValidPoint(point0, nameof(OverlapCapsule)) || !ValidPoint(point1, nameof(OverlapCapsule)) || !ValidRadius(ref radius, nameof(OverlapCapsule)))
            return Array.Empty<Collider>();
        _colliderBuffer.Clear();
        Overlap(WorldShape.Capsule(point0, point1, radius), layerMask, queryTriggers, null, _colliderBuffer, false);
        return _colliderBuffer.ToArray();
    }

    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ValidPoint(point0, nameof(OverlapCapsuleNonAlloc)) || !ValidPoint(point1, nameof(OverlapCapsuleNonAlloc)) || !ValidRadius(ref radius, nameof(OverlapCapsuleNonAlloc)))
            return 0;
        return Overlap(WorldShape.Capsule(point0, point1, radius), layerMask, queryTriggers, results, null, false);
    }

    /// <summary>
    /// Shared core of the overlap and check methods. It writes matches to the array, appends them
    /// to the list, or merely counts them, depending on which arguments are null. The caller must
    /// have validated the shape's values.
    /// </summary>
    private int Overlap(in WorldShape query, int layerMask, QueryTriggerInteraction q, Collider[]? array, List<Collider>? list, bool stopAtFirst)
    {
        EnsureSynced();
        bool triggers = HitsTriggers(q);
        _queryIds.Clear();
        Gather(query.Bounds, _queryIds);
        int count = 0;
        var qb = query.Bounds;
        for (int i = 0; i < _queryIds.Count; i++)
        {
            int id = _queryIds[i];
            // Bounds and layer are compared by id before the collider is fetched, leaving the
            // exact shape test for the candidates that pass.
            if (!qb.Intersects(_bounds[id]) || !LayerIn(id, layerMask)) continue;
            var c = _proxies[id];
            if (c is null || !Accepts(c, layerMask, triggers) || !ShapeMath.Overlaps(query, c.Shape)) continue;
            if (array is not null)
            {
                // A full array ends the search, and an empty one gives 0. Matches are stored in
                // the order Gather supplied them, not by distance, so a short array does not hold
                // the nearest colliders in particular.
                if (count >= array.Length) break;
                array[count] = c;
            }
            list?.Add(c);
            count++;
            if (stopAtFirst) break;
        }
        return count;
    }

    // ---- input checks: bad values never reach the grids ----

    private bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, string what, out Vector3 unit)
    {
        unit = default;
        // An infinite maxDistance is allowed, being the default, so just NaN is refused for it.
        if (!MathUtil.IsFinite(origin) || !MathUtil.IsFinite(direction) || float.IsNaN(maxDistance)) { Reject(what); return false; }
        float len = direction.Length();
        // The upper check is needed because a direction with finite components can overflow in
        // Length; dividing by that infinity would give a zero vector.
        if (len < 1e-12f || !float.IsFinite(len))
        {
            World.Log.WriteOnce("physics:zerodir:" + what, $"Physics {what} ignored: the direction is zero.");
            return false;
        }
        // A negative distance is a miss without a log entry, while 0 passes.
        if (maxDistance < 0f) return false;
        unit = direction / len;
        return true;
    }

    private bool ValidPoint(Vector3 p, string what)
    {
        if (MathUtil.IsFinite(p)) return true;
        Reject(what);
        return false;
    }

    /// <summary>
    /// NaN and infinity refuse the query, but a negative radius lets it go on: -2 becomes 0 in the
    /// caller's variable, and the shape shrinks to a point, or to a segment for a capsule.
    /// </summary>
    private bool ValidRadius(ref float radius, string what)
    {
        if (!float.IsFinite(radius)) { Reject(what); return false; }
        if (radius < 0f)
        {
            World.Log.WriteOnce("physics:negradius:" + what, $"Physics {what}: a negative radius was treated as 0.");
            radius = 0f;
        }
        return true;
    }

    private bool ValidBox(Vector3 center, Vector3 halfExtents, ref Quaternion orientation, string what)
    {
        if (!MathUtil.IsFinite(center) || !MathUtil.IsFinite(halfExtents) || !MathUtil.IsFinite(orientation)) { Reject(what); return false; }
        float l = orientation.LengthSquared();
        // An all-zero quaternion, which is what default(Quaternion) holds, cannot be normalized
        // without dividing by zero, so it counts as no rotation. Others are scaled to unit length:
        // (0, 0, 0, 2) becomes (0, 0, 0, 1).
        orientation = l < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(orientation);
        return true;
    }

    /// <summary>
    /// The method name is part of the key, so a message logged for one kind of query does not use
    /// up the key of another.
    /// </summary>
    private void Reject(string what)
        => World.Log.WriteOnce("physics:nonfinite:" + what, $"Physics {what} ignored: a position, direction or size is not finite.");
}
