/*
 * Checks what an enemy's view cone reports and how the butcher's variant draws its cone as a mesh.
 * Cones sit at the origin facing +z, and small spheres and a box wall are placed around them on
 * chosen layers. Searches run on a 0.2 second timer, not on demand, so each test steps the arena
 * far enough to pass a known number of searches before it reads visibleTargets. The mesh tests
 * need only two steps and check point counts and distances.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.AI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Tests.AI;

public class FieldOfViewTests
{
    private const int TargetLayer = GameLayers.Enemy;
    /// <summary>
    /// Must differ from the target layer, since the "another layer" row expects a sphere here to go
    /// unseen.
    /// </summary>
    private const int OtherLayer = 12;
    private const int WallLayer = GameLayers.Ground;

    /// <summary>
    /// The default angle of 90 is the full opening, so a target is seen up to 45 degrees on either
    /// side of +z. The masks are bit sets, hence the shift by the layer number.
    /// </summary>
    private static (EnemyArena arena, FieldOfView cone) Cone(float radius = 10f, float angle = 90f)
    {
        var arena = new EnemyArena(navigation: false);
        var go = arena.World.CreateObject("Cone");
        var cone = go.AddComponent<FieldOfView>(f =>
        {
            f.viewRadius = radius;
            f.viewAngle = angle;
            f.targetMask = 1 << TargetLayer;
            f.obstacleMask = 1 << WallLayer;
        });
        return (arena, cone);
    }

    /// <summary>
    /// The cone lists a target's EnemyAI, or null if it has none. With withEnemy the AI is added
    /// disabled, so it fills the entry without acting.
    /// </summary>
    private static GameObject Target(EnemyArena arena, Vector3 position, int layer = TargetLayer, bool withEnemy = false)
    {
        var go = arena.World.CreateObject("Target");
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>(s => s.Radius = 0.3f);
        if (withEnemy) go.AddComponent<EnemyAI>(e => e.Enabled = false);
        return go;
    }

    /// <summary>
    /// The box is 4 wide and 0.5 deep, so at z = 3 it covers x from -2 to 2 and z from 2.75 to
    /// 3.25.
    /// </summary>
    private static void Wall(EnemyArena arena, Vector3 position)
    {
        var go = arena.World.CreateObject("Wall");
        go.Layer = WallLayer;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 3, 0.5f));
    }

    /// <summary>
    /// Worked from the defaults: (3, 5) lies about 31 degrees off the axis and is seen, while (6,
    /// 3) lies about 63 degrees off and is not. At z = 10.6 the 0.3 sphere begins at 10.3, wholly
    /// past the radius of 10.
    /// </summary>
    public static TheoryData<string, float, float, int, bool, bool> Visibility => new()
    {
        // name, x, z, layer, wall between, seen
        { "straight ahead inside the radius", 0f, 5f, TargetLayer, false, true },
        { "beyond the radius", 0f, 10.6f, TargetLayer, false, false },
        { "inside the angle, off to the side", 3f, 5f, TargetLayer, false, true },
        { "outside the angle", 6f, 3f, TargetLayer, false, false },
        { "behind the cone", 0f, -4f, TargetLayer, false, false },
        { "behind a wall", 0f, 6f, TargetLayer, true, false },
        { "another layer", 0f, 5f, OtherLayer, false, false },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void Sees_unobstructed_colliders_of_its_layers_inside_radius_and_angle(string name, float x, float z, int layer, bool wall, bool seen)
    {
        var (arena, cone) = Cone();
        Target(arena, new Vector3(x, 0, z), layer);
        if (wall) Wall(arena, new Vector3(0, 0, 3f));
        // Long enough for the search at 0.2 s and too short for the one at 0.4 s.
        arena.StepSeconds(0.25);
        Assert.True(seen == (cone.visibleTargets.Count == 1), name);
    }

    // name, targets (x, z), wall at z = 3 across x -2..2
    public static TheoryData<string, float[], bool> EarlyOutScenes => new()
    {
        { "nothing there", new float[0], false },
        { "one ahead", new[] { 0f, 5f }, false },
        { "all behind the wall", new[] { 0f, 6f, 1f, 5f, -1.5f, 8f }, true },
        { "hidden ones first, one clear past the wall's end", new[] { 0f, 6f, 1f, 5f, 4.5f, 6f }, true },
        { "one on the very edge of the angle, one outside", new[] { 4f, 4f, 6f, 3f }, false },
        { "one just inside the edge among outside ones", new[] { 6f, 3f, 4f, 4f, 3.9f, 4f, 0f, -3f }, false },
        { "at the edge of range and past it", new[] { 0f, 10.2f, 0f, 10.6f }, false },
        { "beyond range behind clear ones behind the cone", new[] { 0f, -2f, 1f, -5f, 0f, 10.6f }, false },
        { "a crowd, some hidden, some outside", new[] { -1f, 4f, 0f, 4.5f, 1f, 5f, 5f, 1f, -5f, 1f, 3f, 7f, -3.5f, 7f }, true },
        { "standing on the cone", new[] { 0f, 0f, 0f, 6f }, true },
    };

    /// <summary>
    /// Puts two cones with equal settings on one object, one of which stops at its first target.
    /// The scene with a clear target past the wall's end matters most: the line to (4.5, 6) passes
    /// z = 3 at x = 2.25, just clear of the wall, so hidden targets must not end the search early.
    /// </summary>
    [Theory]
    [MemberData(nameof(EarlyOutScenes))]
    public void Stopping_at_the_first_target_sees_something_exactly_when_the_full_search_does(string name, float[] targets, bool wall)
    {
        var (arena, full) = Cone();
        var early = full.GameObject.AddComponent<FieldOfView>(f =>
        {
            f.viewRadius = full.viewRadius;
            f.viewAngle = full.viewAngle;
            f.targetMask = full.targetMask;
            f.obstacleMask = full.obstacleMask;
            f.stopAtFirstTarget = true;
        });
        // Coordinates come as flat x, z pairs, so the array length must be even; an empty array
        // adds no targets.
        for (int i = 0; i < targets.Length; i += 2) Target(arena, new Vector3(targets[i], 0, targets[i + 1]));
        if (wall) Wall(arena, new Vector3(0, 0, 3f));
        arena.StepSeconds(0.25);
        Assert.True(full.SearchCount == 1 && early.SearchCount == 1, name);
        // Three seen by the full search means one here, and none means none. These targets carry
        // no EnemyAI, so their entries are null and the counts carry the result.
        Assert.True(early.visibleTargets.Count == Math.Min(1, full.visibleTargets.Count), $"{name}: {early.visibleTargets.Count} against {full.visibleTargets.Count}");
        if (early.visibleTargets.Count == 1) Assert.Contains(early.visibleTargets[0], full.visibleTargets);
    }

    [Fact]
    public void A_target_exactly_on_the_edge_of_the_angle_is_not_seen()
    {
        var (arena, cone) = Cone(angle: 90f);
        // (4, 4) is exactly 45 degrees off the axis, half of 90, and the limit is strict. Moved to
        // (3.9, 4) it is at about 44.3 degrees and is seen by the next search, at 0.4 s.
        var t = Target(arena, new Vector3(4f, 0, 4f));
        arena.StepSeconds(0.25);
        Assert.Empty(cone.visibleTargets);
        t.Transform.Position = new Vector3(3.9f, 0, 4f);
        arena.StepSeconds(0.2);
        Assert.Single(cone.visibleTargets);
    }

    [Fact]
    public void Searches_every_fifth_of_a_second_rebuilding_the_same_list_with_empty_entries_for_non_enemies()
    {
        var (arena, cone) = Cone();
        var list = cone.visibleTargets;
        var plain = Target(arena, new Vector3(0, 0, 4f));
        Target(arena, new Vector3(1, 0, 4f), withEnemy: true);
        // Stops short of 0.2 s to show that the first search waits a full interval; the next 0.1 s
        // passes it.
        arena.StepSeconds(0.15);
        Assert.Empty(cone.visibleTargets);
        arena.StepSeconds(0.1);
        Assert.Equal(2, cone.visibleTargets.Count);
        Assert.Contains(cone.visibleTargets, e => e is null);
        Assert.Contains(cone.visibleTargets, e => e is not null);
        int searches = cone.SearchCount;
        // Moves the non-enemy far out of range. One more search must drop it, which shows that the
        // list is rebuilt and not added to.
        plain.Transform.Position = new Vector3(0, 0, 40f);
        arena.StepSeconds(0.21);
        Assert.Equal(searches + 1, cone.SearchCount);
        Assert.Single(cone.visibleTargets);
        // The list object has to stay the same, so code that keeps a reference to it goes on
        // seeing current results.
        Assert.Same(list, cone.visibleTargets);
    }

    [Fact]
    public void The_search_resumes_after_the_cone_is_switched_off_and_on()
    {
        var (arena, cone) = Cone();
        Target(arena, new Vector3(0, 0, 4f));
        arena.StepSeconds(0.25);
        // Switches the component and its object off and on in overlapping order, including
        // enabling the cone while its object is inactive. The search must neither stop for good
        // nor run twice.
        cone.GameObject.SetActive(false);
        cone.Enabled = false;
        cone.Enabled = true;
        cone.GameObject.SetActive(true);
        cone.Enabled = false;
        cone.Enabled = true;
        int searches = cone.SearchCount;
        arena.StepSeconds(1.01);
        // Five intervals of 0.2 s fit into 1.01 s. A second search loop left running would give
        // about ten, and a lost one none.
        Assert.Equal(searches + 5, cone.SearchCount);
    }

    [Fact]
    public void Targets_are_measured_to_the_collider_object_origin()
    {
        var (arena, cone) = Cone(radius: 5f);
        // the sphere's surface reaches into the radius, its origin does not: overlapped but off the line
        var go = Target(arena, new Vector3(0, 0, 5.2f));
        go.GetComponent<SphereCollider>()!.Radius = 1f;
        arena.StepSeconds(0.25);
        // Seen although its origin, at 5.2, is past the radius of 5: range is decided by the
        // collider overlapping, and this sphere begins at 4.2. The angle is measured to the
        // origin, which the next position shows.
        Assert.Single(cone.visibleTargets);
        go.Transform.Position = new Vector3(3.4f, 0, 3.4f); // surface inside the angle, origin on its edge
        arena.StepSeconds(0.2);
        Assert.Empty(cone.visibleTargets);
    }

    [Fact]
    public void With_nothing_to_hit_the_view_mesh_is_a_plain_fan_of_steps_plus_one_points()
    {
        var arena = new EnemyArena(navigation: false);
        var go = arena.World.CreateObject("Butcher");
        var cone = go.AddComponent<FieldOfViewButcher>(f =>
        {
            f.viewRadius = 6f;
            f.viewAngle = 90f;
            f.meshResolution = 0.1f;
            f.obstacleMask = 1 << WallLayer;
        });
        // Gives the cone a renderer to fill, and the last assertion expects it to hold the same
        // mesh object as viewMesh.
        cone.viewMeshFilter = go.AddComponent<Kalvost.Engine.Rendering.MeshRenderer>();
        arena.Step(2);
        Assert.Equal(10, cone.ViewPointCount); // round(90 × 0.1) = 9 steps
        var mesh = cone.viewMesh!;
        Assert.Equal("View Mesh", mesh.Name);
        // Ten points along the rim plus the apex make 11 vertices, and each of the nine steps is
        // one triangle.
        Assert.Equal(11, mesh.VertexCount);
        Assert.Equal(9, mesh.TriangleCount);
        // Skips the apex at index 0. Rim points are shifted forward by maskCutawayDst, so it is
        // taken off z before their distance is compared with the view radius.
        foreach (var v in mesh.Positions[1..].ToArray())
            Assert.Equal(6f, new Vector2(v.X, v.Z - cone.maskCutawayDst).Length(), 3);
        Assert.Same(mesh, cone.viewMeshFilter.Mesh);
    }

    [Fact]
    public void A_wall_clips_the_fan_and_adds_edge_points()
    {
        var arena = new EnemyArena(navigation: false);
        var go = arena.World.CreateObject("Butcher");
        var cone = go.AddComponent<FieldOfViewButcher>(f =>
        {
            f.viewRadius = 6f;
            f.viewAngle = 90f;
            f.meshResolution = 0.2f;
            f.edgeResolveIterations = 6;
            f.obstacleMask = 1 << WallLayer;
        });
        var wall = arena.World.CreateObject("Wall");
        wall.Layer = WallLayer;
        wall.Transform.Position = new Vector3(1.5f, 0, 3f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.5f, 3, 0.5f));
        arena.Step(2);
        // 90 × 0.2 gives 18 steps and so 19 plain points; anything above that was added where the
        // fan meets the wall's edges.
        Assert.True(cone.ViewPointCount > 19, $"{cone.ViewPointCount} points");
        Assert.True(cone.viewMesh!.Positions.ToArray().Any(v => v.Length() < 4f), "the wall pulls points in");
        // Casts towards the wall's centre, about 26.6 degrees from +z. The ray meets the near face
        // at z = 2.75, so the distance is 2.75 / cos 26.6°, about 3.08, and not the 3.35 to the
        // centre.
        var near = cone.ViewCast(0f + MathF.Atan2(1.5f, 3f) * 180f / MathF.PI);
        Assert.True(near.hit);
        Assert.InRange(near.dst, 2.9f, 3.2f);
    }
}
