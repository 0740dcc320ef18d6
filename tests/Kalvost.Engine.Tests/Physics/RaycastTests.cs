/*
 * Checks the physics queries (raycasts, sphere casts, overlaps and the helpers on a single
 * collider) against shapes whose hit distances can be worked out by hand. The table-driven test
 * and a few others share a row of five static shapes built by Scene; the rest place just the
 * colliders they need in a fresh PhysicsScene. Most queries run without a simulation step, so they
 * also show that placing, moving, relabelling or disabling a collider takes effect at once.
 * Stepping matters only where a behaviour moves a box and casts rays from inside its own Update.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Lines up five static shapes at z = 10, far enough apart in x that a ray along z from x =
    /// -20, -5, 0, 5 or 20 can meet only one of them. Capsule height includes both caps: height 3
    /// with radius 0.5 leaves a core of 3 - 2 * 0.5 = 2, hence the ranges noted beside the
    /// capsules.
    /// </summary>
    private static PhysicsScene Scene()
    {
        var s = new PhysicsScene();
        s.Box("Box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));                       // x,y in [-1,1], z in [9,11]
        s.Sphere("Ball", new Vector3(5, 0, 10), 1f);
        s.Capsule("Pill", new Vector3(-5, 0, 10), 0.5f, 3f);                              // core y in [-1,1]
        s.Box("Turned", new Vector3(20, 0, 10), new Vector3(2, 2, 2), rotation: MathUtil.Euler(0, 45, 0));
        s.Capsule("Lying", new Vector3(-20, 0, 10), 0.5f, 3f, CapsuleAxis.X);           // core x in [-21,-19]
        return s;
    }

    /// <summary>
    /// Expected distances follow from the layout in Scene. The ray at y = 1.4 passes 0.4 above the
    /// end of the Pill's core, so the cap's surface lies sqrt(0.5² - 0.4²) = 0.3 in front of z =
    /// 10, giving 9.7. The box turned by 45° points an edge at the ray, half a diagonal or sqrt(2)
    /// before its centre. The Lying capsule's cap ends at x = -21.5, which is 8.5 from x = -30.
    /// Rows with a null collider expect a miss, and their distance is not read.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, string?, float> Cases => new()
    {
        // origin, direction, max distance, expected collider, expected distance
        { new(0, 0, 0), Vector3.UnitZ, float.PositiveInfinity, "Box", 9f },
        { new(0, 1, 0), Vector3.UnitZ, float.PositiveInfinity, "Box", 9f },        // grazing the top face
        { new(1, 1, 0), Vector3.UnitZ, float.PositiveInfinity, "Box", 9f },        // along an edge
        { new(0, 1.001f, 0), Vector3.UnitZ, float.PositiveInfinity, null, 0f },   // just above
        { new(0, 0, 0), Vector3.UnitZ, 9f, "Box", 9f },                            // max distance is inclusive
        { new(0, 0, 0), Vector3.UnitZ, 8.99f, null, 0f },
        { new(0, 0, 20), -Vector3.UnitZ, float.PositiveInfinity, "Box", 9f },      // from behind
        { new(0, 0, 10), Vector3.UnitZ, float.PositiveInfinity, null, 0f },        // starts inside: no hit
        { new(5, 0, 0), Vector3.UnitZ, float.PositiveInfinity, "Ball", 9f },
        { new(5, 1, 0), Vector3.UnitZ, float.PositiveInfinity, "Ball", 10f },      // tangent
        { new(-5, 0, 0), Vector3.UnitZ, float.PositiveInfinity, "Pill", 9.5f },    // cylinder part
        { new(-5, 1.4f, 0), Vector3.UnitZ, float.PositiveInfinity, "Pill", 9.7f }, // top cap
        { new(-5, 1.6f, 0), Vector3.UnitZ, float.PositiveInfinity, null, 0f },     // over the cap
        { new(20, 0, 0), Vector3.UnitZ, float.PositiveInfinity, "Turned", 10f - MathF.Sqrt(2f) },
        { new(-20, 0, 0), Vector3.UnitZ, float.PositiveInfinity, "Lying", 9.5f },
        { new(-30, 0, 10), Vector3.UnitX, float.PositiveInfinity, "Lying", 8.5f }, // into the lying capsule's cap
        { new(0, 50, 10), -Vector3.UnitY, float.PositiveInfinity, "Box", 49f },    // long vertical ray
        { new(0, 0, 0), new(0, 0, 7), float.PositiveInfinity, "Box", 9f },         // direction need not be unit
        { new(0, 0, 0), -Vector3.UnitZ, float.PositiveInfinity, null, 0f },        // pointing away
        { new(0, 0, 9), -Vector3.UnitZ, float.PositiveInfinity, null, 0f },        // on the face, leaving
        { new(0, 0, 9), Vector3.UnitZ, float.PositiveInfinity, "Box", 0f },        // on the face, entering
        { new(-1, -1, 0), Vector3.UnitZ, float.PositiveInfinity, "Box", 9f },      // along the opposite edge
        { new(0, 0, 0), Vector3.Normalize(new Vector3(1, 1, 9)), float.PositiveInfinity, "Box", MathF.Sqrt(83f) }, // through the corner (1, 1, 9)
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_hits_the_expected_collider(Vector3 origin, Vector3 direction, float maxDistance, string? expected, float distance)
    {
        var s = Scene();
        bool hit = s.Physics.Raycast(origin, direction, out var h, maxDistance);
        Assert.Equal(expected is not null, hit);
        // A miss ends the check here, since the collider, distance and normal are compared only
        // for a hit.
        if (expected is null) return;
        Assert.Equal(expected, h.Collider!.GameObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        // Distance counts world units, not multiples of the direction vector. For the row with
        // direction (0, 0, 7) the point must be 9 units away at z = 9, not at z = 63.
        Assert.Equal(origin + Vector3.Normalize(direction) * distance, h.Point, new VectorNear(1e-3f));
        // The tolerance admits a normal at right angles to the ray, where the dot product is 0, as
        // can happen for rays that graze a face or an edge.
        Assert.True(Vector3.Dot(h.Normal, Vector3.Normalize(direction)) <= 1e-3f, "normal faces the ray");
        Assert.Equal(h.Collider.Transform, h.Transform);
    }

    [Fact]
    public void Box_face_normal_is_reported()
    {
        var s = Scene();
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var h));
        Assert.Equal(-Vector3.UnitZ, h.Normal, new VectorNear(1e-5f));
        Assert.True(s.Physics.Raycast(new Vector3(0, 10, 10), -Vector3.UnitY, out h));
        Assert.Equal(Vector3.UnitY, h.Normal, new VectorNear(1e-5f));
    }

    /// <summary>
    /// A mask has one bit per layer, and a collider is eligible when the bit of its layer is set.
    /// Near is on layer 8 and Far on layer 9, one behind the other, so the name that comes back
    /// shows which bits were honoured. Mask 0 selects no layer and must miss.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, "Near")]
    [InlineData(~(1 << 8), "Far")]        // near one's layer masked out
    [InlineData(1 << 9, "Far")]
    [InlineData(1 << 8, "Near")]
    [InlineData(0, null)]
    public void Layer_mask_selects_colliders(int mask, string? expected)
    {
        var s = new PhysicsScene();
        s.Box("Near", new Vector3(0, 0, 5), Vector3.One, layer: 8);
        s.Box("Far", new Vector3(0, 0, 10), Vector3.One, layer: 9);
        bool hit = s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask);
        // The collider is read only after a hit; a miss maps to null, which matches the expected
        // value of the mask 0 row.
        Assert.Equal(expected, hit ? h.Collider!.GameObject.Name : null);
    }

    [Fact]
    public void A_collider_that_changes_layer_is_queried_on_its_new_layer_at_once()
    {
        var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 0, 5), Vector3.One, layer: 8);
        // Stays on layer 8 behind the box. Once the box has left that layer, a ray masked to layer
        // 8 must go through the box's place and find this sphere, so the old layer is shown to
        // work still and not just to be empty.
        var parked = s.Sphere("Parked", new Vector3(0, 0, 20), 1f, layer: 8);
        var found = new Collider[4];
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 8));

        box.GameObject.Layer = 9;   // nothing moved: only the layer tells the queries
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, 1 << 9));
        Assert.Same(box, h.Collider);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f, 1 << 8));
        Assert.Same(parked, h.Collider);
        // The overlap sphere covers z from 4 to 6, so the parked sphere at 19 to 21 cannot add to
        // either count.
        Assert.Equal(0, s.Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 5), 1f, found, 1 << 8));
        Assert.Equal(1, s.Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 5), 1f, found, 1 << 9));
        // Reach is limited to 10, while the parked sphere's surface starts at z = 19, so on layer
        // 8 there is nothing left to touch. On layer 9 the box is met after 4.5 - 0.2 = 4.3.
        Assert.False(s.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 10f, 1 << 8));
        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 10f, 1 << 9));
    }

    [Fact]
    public void Ignore_raycast_layer_is_skipped_by_default_but_can_be_asked_for()
    {
        var s = new PhysicsScene();
        s.Box("Hidden", new Vector3(0, 0, 5), Vector3.One, layer: 2);
        // No mask is passed, so the default one applies, and it leaves out layer 2. The box is hit
        // only when AllLayers is given explicitly.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, PhysicsWorld.AllLayers));
    }

    /// <summary>
    /// The trigger stands in front of the wall, so the nearest hit names the trigger if triggers
    /// count and the wall if they do not. Collide and Ignore decide for the single query; only
    /// UseGlobal falls back on QueriesHitTriggers, which is why Collide still finds the trigger
    /// when the global setting is false.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, "Trigger")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Wall")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Wall")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Trigger")]
    public void Triggers_are_included_or_excluded(QueryTriggerInteraction q, bool global, string expected)
    {
        var s = new PhysicsScene();
        s.Physics.QueriesHitTriggers = global;
        s.Sphere("Trigger", new Vector3(0, 0, 5), 1f, trigger: true);
        s.Box("Wall", new Vector3(0, 0, 10), Vector3.One);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, PhysicsWorld.AllLayers, q));
        Assert.Equal(expected, h.Collider!.GameObject.Name);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_and_NonAlloc_keeps_the_nearest()
    {
        var s = new PhysicsScene();
        // The farthest box is created first, so creation order is the reverse of the expected
        // order and cannot pass for sorting by distance.
        for (int i = 5; i >= 1; i--) s.Box("B" + i, new Vector3(0, 0, i * 3), Vector3.One);
        var all = s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "B1", "B2", "B3", "B4", "B5" }, all.Select(h => h.Collider!.GameObject.Name));
        // Front faces lie at 2.5, 5.5, 8.5 and so on (centre 3i minus 0.5), so a reach of 6.5
        // takes in exactly two.
        Assert.Equal(2, s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 6.5f).Length);

        // Three slots for five hits: the call must fill them with the nearest three, in order, and
        // return the number written rather than the number of boxes on the ray.
        var buffer = new RaycastHit[3];
        Assert.Equal(3, s.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f));
        Assert.Equal(new[] { "B1", "B2", "B3" }, buffer.Select(h => h.Collider!.GameObject.Name));
        Assert.Equal(0, s.Physics.RaycastNonAlloc(new Vector3(50, 0, 0), Vector3.UnitZ, buffer));
    }

    [Fact]
    public void Moved_and_disabled_colliders_are_seen_as_they_are_now()
    {
        var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 0, 10), Vector3.One);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // No step runs between this move and the queries, so they must pick up the new position
        // themselves, both by missing at the old place and by hitting at the new one.
        box.Transform.Position = new Vector3(40, 0, 10);      // far into other cells
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(s.Physics.Raycast(new Vector3(40, 0, 0), Vector3.UnitZ, out _));
        box.Enabled = false;
        Assert.False(s.Physics.Raycast(new Vector3(40, 0, 0), Vector3.UnitZ, out _));
        // Enabled again first, so that the following miss can come only from the inactive object.
        box.Enabled = true;
        box.GameObject.SetActive(false);
        Assert.False(s.Physics.Raycast(new Vector3(40, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Ray_from_far_outside_the_populated_area_still_hits()
    {
        var s = new PhysicsScene();
        s.Box("Box", new Vector3(0, 0, 0), Vector3.One);
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, -5000), Vector3.UnitZ, out var h));
        // The near face is at z = -0.5, so the distance is 5000 - 0.5. One decimal is compared
        // because float precision gets coarse at this range.
        Assert.Equal(4999.5f, h.Distance, 1);
    }

    [Fact]
    public void SphereCast_reports_where_the_sphere_first_touches()
    {
        var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 2)); // front face z = 9
        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var h, 100f));
        // Distance is how far the sphere's centre travels, 9 - 0.5 = 8.5, whereas Point lies on
        // the wall itself at z = 9.
        Assert.Equal(8.5f, h.Distance, 2);
        Assert.Equal(-Vector3.UnitZ, h.Normal, new VectorNear(1e-2f));
        Assert.Equal(9f, h.Point.Z, 2);
        // a thin ray would pass beside the wall's edge, the sphere does not
        Assert.False(s.Physics.Raycast(new Vector3(2.3f, 0, 0), Vector3.UnitZ, out _, 100f));
        // The wall ends at x = 2, so the centre line passes 0.3 beside it, which is less than the
        // radius of 0.5.
        Assert.True(s.Physics.SphereCast(new Vector3(2.3f, 0, 0), 0.5f, Vector3.UnitZ, out _, 100f));
        // A reach of 8 stops short of the 8.5 needed for contact, even though the sphere's front
        // gets to z = 8.5.
        Assert.False(s.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 8f));
    }

    [Fact]
    public void Collider_helpers_answer_for_one_collider()
    {
        var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(1, 0, 10), box.ClosestPoint(new Vector3(5, 0, 10)), new VectorNear(1e-5f));
        // A point inside the box is its own closest point and comes back unchanged, hence the
        // comparison without a tolerance.
        Assert.Equal(new Vector3(0.5f, 0, 10), box.ClosestPoint(new Vector3(0.5f, 0, 10)));
        Assert.Equal(new Vector3(-1, -1, 9), box.Bounds.Min, new VectorNear(1e-5f));
        Assert.True(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, 20f));
        Assert.Equal(9f, h.Distance, 4);
        var sphere = s.Sphere("Ball", new Vector3(5, 0, 0), 1f);
        Assert.Equal(new Vector3(4, 0, 0), sphere.ClosestPoint(Vector3.Zero), new VectorNear(1e-5f));
    }

    /// <summary>
    /// Moves its target into the ray and out again within one Update, casting after each move. Each
    /// call appends two results, expected to be true and then false. Target has to be set before
    /// the first Update.
    /// </summary>
    private sealed class MoveThenCast : Kalvost.Engine.Objects.Behaviour
    {
        public BoxCollider Target = null!;
        public readonly List<bool> Results = new();

        protected internal override void Update()
        {
            var physics = World.Physics();
            Target.Transform.Position = new Vector3(0, 0, 10);
            Results.Add(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
            Target.Transform.Position = new Vector3(50, 0, 10);
            Results.Add(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        }
    }

    [Fact]
    public void A_collider_moved_inside_a_frame_is_seen_by_the_next_query_of_the_same_callback()
    {
        var s = new PhysicsScene();
        // Starts out of the ray's path, so the first true can only come from the move made inside
        // Update.
        var box = s.Box("Box", new Vector3(50, 0, 10), Vector3.One);
        var probe = s.World.CreateObject("Probe").AddComponent<MoveThenCast>(p => p.Target = box);
        s.Steps(2);
        // Two steps give two updates of two casts each. The second pair also shows that the box is
        // found again after having been moved away.
        Assert.Equal(new[] { true, false, true, false }, probe.Results);
    }

    [Fact]
    public void CollectColliders_lists_static_ones_and_more_when_asked()
    {
        var s = Scene();
        s.Sphere("Zone", new Vector3(0, 30, 0), 1f, trigger: true);
        s.Ball("Body", new Vector3(0, 40, 0));
        var list = new List<Collider>();
        s.Physics.CollectColliders(list);
        // The five shapes of Scene count by default. Zone is left out as a trigger and Body
        // because it carries a rigidbody; with both flags set they bring the total to 7.
        Assert.Equal(5, list.Count);
        list.Clear();
        s.Physics.CollectColliders(list, includeMoving: true, includeTriggers: true);
        Assert.Equal(7, list.Count);
    }
}
