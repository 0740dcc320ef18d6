/*
 * Checks which colliders the sphere, box and capsule overlap queries return, by distance, layer
 * mask, trigger option and orientation. Most cases share the layout from Scene(), and results are
 * compared by object name. The list, buffer and yes/no forms of the sphere query get the same
 * arguments and must agree.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Physics;

public class OverlapTests
{
    /// <summary>
    /// The four shapes come exactly 2 m close to the origin, on different sides, so a sphere of
    /// radius 1.9 there misses them all and one of radius 2 touches them all.
    /// </summary>
    private static PhysicsScene Scene()
    {
        var s = new PhysicsScene();
        s.Box("Box", new Vector3(3, 0, 0), new Vector3(2, 2, 2), layer: 8);          // x in [2,4]
        s.Sphere("Ball", new Vector3(-3, 0, 0), 1f, layer: 9);                       // x in [-4,-2]
        s.Capsule("Pill", new Vector3(0, 0, 2.5f), 0.5f, 3f, layer: 9);              // z in [2,3]
        s.Sphere("Zone", new Vector3(0, 0, -3), 1f, layer: 8, trigger: true);
        return s;
    }

    /// <summary>
    /// Expected names are in alphabetical order because the test sorts what it finds. A mask of 0
    /// selects no layer, and UseGlobal includes the trigger in these rows.
    /// </summary>
    public static TheoryData<float, int, QueryTriggerInteraction, string[]> SphereCases => new()
    {
        { 1.9f, PhysicsWorld.AllLayers, QueryTriggerInteraction.UseGlobal, new string[0] },
        { 2.0f, PhysicsWorld.AllLayers, QueryTriggerInteraction.UseGlobal, new[] { "Ball", "Box", "Pill", "Zone" } }, // touching counts
        { 2.5f, 1 << 8, QueryTriggerInteraction.UseGlobal, new[] { "Box", "Zone" } },
        { 2.5f, 1 << 8, QueryTriggerInteraction.Ignore, new[] { "Box" } },
        { 2.5f, 1 << 9, QueryTriggerInteraction.Collide, new[] { "Ball", "Pill" } },
        { 2.5f, 0, QueryTriggerInteraction.Collide, new string[0] },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void OverlapSphere_finds_touching_colliders_by_mask_and_trigger_option(float radius, int mask, QueryTriggerInteraction q, string[] expected)
    {
        var s = Scene();
        var found = s.Physics.OverlapSphere(Vector3.Zero, radius, mask, q).Select(c => c.GameObject.Name).OrderBy(n => n);
        Assert.Equal(expected, found);

        // Larger than the number of colliders in the scene, so the count is never cut short here.
        var buffer = new Collider[8];
        Assert.Equal(expected.Length, s.Physics.OverlapSphereNonAlloc(Vector3.Zero, radius, buffer, mask, q));
        Assert.Equal(expected.Length > 0, s.Physics.CheckSphere(Vector3.Zero, radius, mask, q));
    }

    [Fact]
    public void NonAlloc_stops_at_the_buffer_size()
    {
        var s = Scene();
        var buffer = new Collider[2];
        // All four colliders are within 10 m, so the result is the number written, not the number
        // in range.
        Assert.Equal(2, s.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, buffer));
        Assert.All(buffer, Assert.NotNull);
    }

    [Theory]
    [InlineData(0f, 2.1f, new string[0])]         // long along z, 0.5 along x
    [InlineData(90f, 2.1f, new[] { "Box" })]      // turned: reaches x = 2.1 > 2
    [InlineData(90f, 1.9f, new string[0])]
    public void OverlapBox_respects_orientation(float yaw, float halfZ, string[] expected)
    {
        var s = Scene();
        // Unturned, the box reaches z = -2.1 and would touch the trigger on the same layer, whose
        // surface is at z = -2; Ignore keeps it out.
        var found = s.Physics.OverlapBox(Vector3.Zero, new Vector3(0.5f, 0.5f, halfZ), MathUtil.Euler(0, yaw, 0), 1 << 8, QueryTriggerInteraction.Ignore)
            .Select(c => c.GameObject.Name);
        Assert.Equal(expected, found);
    }

    [Fact]
    public void Oriented_boxes_overlap_by_separating_axes_not_by_bounds()
    {
        var s = new PhysicsScene();
        // a thin diagonal plank along (1, 0, -1): its bounds cover both query boxes, the plank only one
        s.Box("Plank", Vector3.Zero, new Vector3(10, 0.2f, 0.2f), rotation: MathUtil.Euler(0, 45, 0));
        // The plank's bounds reach about 3.6 m along x and z, so both query boxes lie within them,
        // but (3, 0, 3) is off its diagonal.
        Assert.Empty(s.Physics.OverlapBox(new Vector3(3, 0, 3), new Vector3(0.5f, 0.5f, 0.5f)));
        Assert.Single(s.Physics.OverlapBox(new Vector3(3, 0, -3), new Vector3(0.5f, 0.5f, 0.5f)));
    }

    [Fact]
    public void OverlapCapsule_finds_what_it_touches()
    {
        var s = Scene();
        // The query reaches only 0.2 m to either side in z, while the pill and the zone begin 2 m
        // away.
        var found = s.Physics.OverlapCapsule(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), 0.2f).Select(c => c.GameObject.Name).OrderBy(n => n);
        Assert.Equal(new[] { "Ball", "Box" }, found);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void Zero_size_colliders_are_points_that_overlaps_still_find(string kind)
    {
        var s = new PhysicsScene();
        var p = new Vector3(1, 2, 3);
        Collider c = kind switch
        {
            "sphere" => s.Sphere("Zero", p, 0f),
            "box" => s.Box("Zero", p, Vector3.Zero),
            _ => s.Capsule("Zero", p, 0f, 0f),
        };
        Assert.Equal(p, c.Bounds.Center);
        Assert.Equal(Vector3.Zero, c.Bounds.Size);
        Assert.Single(s.Physics.OverlapSphere(p + new Vector3(0.1f, 0, 0), 0.2f));
        // The point is 0.3 from this centre, beyond the radius of 0.2; above it was 0.1 away.
        Assert.Empty(s.Physics.OverlapSphere(p + new Vector3(0.3f, 0, 0), 0.2f));
        // The ray passes 0.01 beside the point, so a collider without size must not be hit.
        Assert.False(s.Physics.Raycast(p - Vector3.UnitZ * 5 + new Vector3(0.01f, 0, 0), Vector3.UnitZ, out _));
        s.Steps(3); // a step with a zero-size static collider is harmless
    }
}
