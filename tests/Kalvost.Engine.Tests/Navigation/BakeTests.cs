/*
 * Checks the baker that turns ground and obstacle shapes into a grid of walkable cells with
 * heights. Most tests start from a flat floor, add one shape, bake and probe cells near the places
 * where the answer should flip; some also run the pathfinder to see whether two areas connect. The
 * last tests bake through a navigation world, which logs refusals and updates the agents and
 * obstacles already there.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Navigation;

namespace Kalvost.Engine.Tests.Navigation;

public class BakeTests
{
    /// <summary>
    /// The top of the ground box lies at Y = 0 and its corner at the origin, so 20 m at 0.5 m per
    /// cell gives 40 by 40 cells. Each call returns a new input, so tests can add shapes to it.
    /// </summary>
    private static NavBakeInput Floor(float size = 20f)
    {
        var input = new NavBakeInput { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f };
        input.GroundBoxes.Add(new NavBox(new Vector3(size / 2, -0.5f, size / 2), new Vector3(size, 1, size)));
        return input;
    }

    /// <summary>
    /// A point outside the grid also gives false, so a negative result means "blocked or off the
    /// grid".
    /// </summary>
    private static bool Walkable(NavGrid g, float x, float z) => g.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz) && g.IsWalkable(cx, cz);

    [Fact]
    public void FloorBakesToFlatWalkableGrid()
    {
        var g = NavBaker.Bake(Floor())!;
        Assert.Equal(40, g.Width);
        Assert.Equal(40, g.Depth);
        Assert.True(Walkable(g, 10, 10));
        Assert.True(Walkable(g, 0.25f, 0.25f));   // the bake area's edge is not eroded
        Assert.Equal(0f, g.GetHeight(20, 20), 4);
    }

    /// <summary>
    /// The straight wall ends at X = 10.5: 10.75 is within the 0.5 m radius, 11.25 is not. The
    /// beams have undersides at 1.25 and 2.5 m against an agent 2 m tall. The turned wall's long
    /// axis points along (1, 1), so (11.25, 11.25) lies inside it, though an unturned wall would
    /// leave that point free.
    /// </summary>
    public static TheoryData<string, NavBox, float, float, bool> ObstacleCases => new()
    {
        // name, obstacle, probe x, probe z, walkable at the probe
        { "inside a wall", new NavBox(new Vector3(10, 1, 10), new Vector3(1, 2, 6)), 10f, 10f, false },
        { "within agent radius of a wall", new NavBox(new Vector3(10, 1, 10), new Vector3(1, 2, 6)), 10.75f, 10f, false },
        { "clear of the wall", new NavBox(new Vector3(10, 1, 10), new Vector3(1, 2, 6)), 11.25f, 10f, true },
        { "low kerb under step height", new NavBox(new Vector3(10, 0.15f, 10), new Vector3(2, 0.3f, 2)), 10f, 10f, true },
        { "beam under agent height", new NavBox(new Vector3(10, 1.5f, 10), new Vector3(2, 0.5f, 2)), 10f, 10f, false },
        { "beam above agent height", new NavBox(new Vector3(10, 2.75f, 10), new Vector3(2, 0.5f, 2)), 10f, 10f, true },
        { "wall turned 45 degrees, corner region", new NavBox(new Vector3(10, 1, 10), new Vector3(1, 2, 6), MathUtil.Euler(0, 45, 0)), 11.25f, 11.25f, false },
        { "wall turned 45 degrees, off its side", new NavBox(new Vector3(10, 1, 10), new Vector3(1, 2, 6), MathUtil.Euler(0, 45, 0)), 11.5f, 8.5f, true },
    };

    [Theory]
    [MemberData(nameof(ObstacleCases))]
    public void ObstacleBoxesBlockWhereTheyMeetTheAgent(string name, NavBox box, float x, float z, bool walkable)
    {
        var input = Floor();
        input.ObstacleBoxes.Add(box);
        var g = NavBaker.Bake(input)!;
        Assert.True(Walkable(g, x, z) == walkable, name);
    }

    [Fact]
    public void CylinderObstacleBlocksItsInflatedCircle()
    {
        var input = Floor();
        // Radius 1 plus the agent's 0.5 gives 1.5 m. The probes lie about 1.27, 1.77 and 1.77 m
        // from the centre. The second would be blocked if the cylinder were widened as a square,
        // since it is only 1.25 m off on each axis.
        input.ObstacleCylinders.Add(new NavCylinder(new Vector3(10, 1, 10), 1f, 2f));
        var g = NavBaker.Bake(input)!;
        Assert.False(Walkable(g, 11.25f, 10.25f));
        Assert.True(Walkable(g, 11.25f, 11.25f));
        Assert.True(Walkable(g, 11.75f, 10.25f));
    }

    /// <summary>
    /// The limit is 45 degrees. The flat floor runs on beneath the ramp, so the steep cases also
    /// show that it does not make the cell walkable.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    [InlineData(70f, false)]
    public void RampsSteeperThanMaxSlopeAreNotWalkable(float degrees, bool walkable)
    {
        var input = Floor();
        // A ramp tilted about X: the top surface rises along +Z.
        input.GroundBoxes.Add(new NavBox(new Vector3(10, 0.5f, 10), new Vector3(4, 0.2f, 4), MathUtil.Euler(-degrees, 0, 0)));
        var g = NavBaker.Bake(input)!;
        Assert.Equal(walkable, Walkable(g, 10.25f, 10.25f));
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(20f, true)]
    [InlineData(0f, false)]
    public void A_solid_ramp_slab_leads_onto_its_platform_but_a_tilted_wall_still_blocks(float degrees, bool complete)
    {
        // as the physics bake gives them: every solid box is ground and obstacle at once
        var input = Floor(30f);
        // The run follows from rise / tan(angle): about 6.8 m at 10 degrees and 3.3 m at 20. Zero
        // degrees selects the wall case, where only a 1 m gap is needed.
        float rise = 1.2f, length = degrees > 0f ? rise / MathF.Tan(degrees * MathUtil.Deg2Rad) : 1f;
        var platform = new NavBox(new Vector3(15, rise / 2f, 10 + length + 4f), new Vector3(6, rise, 8));
        float a = degrees * MathUtil.Deg2Rad, t = 0.4f;
        var ramp = degrees > 0f
            ? new NavBox(new Vector3(15, rise / 2f - MathF.Cos(a) * t / 2f, 10 + length / 2f + MathF.Sin(a) * t / 2f), new Vector3(3, t, MathF.Sqrt(length * length + rise * rise)), MathUtil.Euler(-degrees, 0, 0))
            : new NavBox(new Vector3(15, 1.5f, 10.5f), new Vector3(3, 3f, 1f), MathUtil.Euler(-8, 0, 0)); // a wall leaning back, no way up
        foreach (var b in new[] { platform, ramp })
        {
            input.GroundBoxes.Add(b);
            input.ObstacleBoxes.Add(b);
        }
        var g = NavBaker.Bake(input)!;
        var path = new NavPath();
        // FindPath returns true for a partial route as well, so only the status tells whether the
        // platform was reached.
        Assert.True(new NavPathfinder(g).FindPath(new Vector3(15, 0, 6), new Vector3(15, rise, 10 + length + 4f), path));
        Assert.Equal(complete ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        // A third of the way up, the surface is 0.4 m above the floor. The ramp is its own
        // obstacle too, and must not block the cells on its top face.
        if (complete) Assert.True(Walkable(g, 15.25f, 10 + length / 3f), "the ramp's lower third is walkable");
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void PlatformEdgesConnectOnlyWithinStepHeight(float platformHeight, bool connected)
    {
        var input = Floor();
        // The platform covers X from 10 to 20. Its edge is a step when it is 0.3 m high, within
        // the 0.4 m limit, and a ledge at 0.6 m.
        input.GroundBoxes.Add(new NavBox(new Vector3(15, platformHeight / 2, 10), new Vector3(10, platformHeight, 20)));
        var g = NavBaker.Bake(input)!;
        var finder = new NavPathfinder(g);
        var path = new NavPath();
        Assert.True(finder.FindPath(new Vector3(3, 0, 10), new Vector3(17, platformHeight, 10), path));
        Assert.Equal(connected ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        Assert.Equal(platformHeight, g.SampleHeight(new Vector3(17, 0, 10)), 3);
        // A ledge is eroded on both sides; a step is not.
        Assert.Equal(connected, Walkable(g, 9.75f, 10f));
    }

    [Fact]
    public void HoleInTheGroundIsErodedByTheAgentRadius()
    {
        var input = new NavBakeInput { CellSize = 0.5f, AgentRadius = 0.5f };
        input.GroundBoxes.Add(new NavBox(new Vector3(4, -0.5f, 10), new Vector3(8, 1, 20)));
        input.GroundBoxes.Add(new NavBox(new Vector3(16, -0.5f, 10), new Vector3(8, 1, 20)));   // gap from x = 8 to 12
        var g = NavBaker.Bake(input)!;
        // 10 has no ground at all, 7.75 is only 0.25 m from the edge, and 7.25 is 0.75 m away and
        // stays. Unlike the outer border of the bake area, a hole inside it is eroded.
        Assert.False(Walkable(g, 10, 10));
        Assert.False(Walkable(g, 7.75f, 10));
        Assert.True(Walkable(g, 7.25f, 10));
    }

    [Fact]
    public void HeightFieldGroundGivesHeightsAndSlopes()
    {
        int n = 21;
        var heights = new float[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                heights[j * n + i] = i < 10 ? i * 0.2f : 2f + (i - 10) * 2f;   // gentle, then a cliff-like slope
        var input = new NavBakeInput { CellSize = 0.5f, HeightField = new NavHeightField(Vector3.Zero, 1f, n, n, heights) };
        var g = NavBaker.Bake(input)!;
        Assert.Equal(1f, g.SampleHeight(new Vector3(5, 0, 10)), 1);
        Assert.True(Walkable(g, 5.25f, 10.25f));
        Assert.False(Walkable(g, 15.25f, 10.25f));
    }

    /// <summary>
    /// Each row spoils one setting and leaves the others valid, so the logged reason can only come
    /// from that one. NaN gets its own rows because it compares false with everything and slips
    /// through a simple range check.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 2f, 45f, 0.4f, "cell size")]
    [InlineData(0.5f, -1f, 2f, 45f, 0.4f, "agent radius")]
    [InlineData(0.5f, 0.5f, 0f, 45f, 0.4f, "agent height")]
    [InlineData(0.5f, 0.5f, 2f, 95f, 0.4f, "max slope")]
    [InlineData(0.5f, 0.5f, 2f, 45f, float.NaN, "step height")]
    [InlineData(float.NaN, 0.5f, 2f, 45f, 0.4f, "cell size")]
    public void BadSettingsAreRefusedWithAReason(float cell, float radius, float height, float slope, float step, string reason)
    {
        var s = new NavScene();
        var input = Floor();
        input.CellSize = cell;
        input.AgentRadius = radius;
        input.AgentHeight = height;
        input.MaxSlope = slope;
        input.StepHeight = step;
        var before = s.Nav.Grid;
        Assert.Null(s.Nav.Bake(input));
        // A refused bake leaves the old grid in use, so agents do not lose their ground over a bad
        // setting.
        Assert.Same(before, s.Nav.Grid);
        Assert.True(s.World.Log.Contains("Navigation bake refused: " + reason));
    }

    [Fact]
    public void BadShapesAreSkippedAndTooLargeGridsRefused()
    {
        var s = new NavScene();
        var input = Floor();
        input.ObstacleBoxes.Add(new NavBox(new Vector3(float.NaN, 0, 0), Vector3.One));
        input.ObstacleBoxes.Add(new NavBox(new Vector3(5, 1, 5), Vector3.Zero));
        input.ObstacleCylinders.Add(new NavCylinder(new Vector3(5, 1, 5), -1f, 2f));
        Assert.NotNull(s.Nav.Bake(input));
        // One NaN centre, one zero size and one negative radius: each is skipped with its own log
        // line and the bake still succeeds.
        Assert.Equal(3, s.World.Log.Count("skipped an invalid"));

        // 1000 m at 0.01 m per cell is 100,000 cells a side, or ten thousand million in all, which
        // is more than an int can hold.
        var huge = new NavBakeInput { CellSize = 0.01f };
        huge.GroundBoxes.Add(new NavBox(Vector3.Zero, new Vector3(1000, 1, 1000)));
        Assert.Null(s.Nav.Bake(huge));
        Assert.True(s.World.Log.Contains("exceed the limit"));

        Assert.Null(s.Nav.Bake(new NavBakeInput()));
        Assert.True(s.World.Log.Contains("no ground"));
    }

    [Fact]
    public void BakingPlacesExistingAgentsAndCarvesExistingObstacles()
    {
        var host = new Kalvost.Engine.Hosting.HeadlessHost();
        var nav = host.World.GetOrAddSystem<NavigationWorld>();
        var go = host.World.CreateObject("agent");
        go.Transform.Position = new Vector3(3, 5, 3);
        var agent = go.AddComponent<NavAgent>();
        var wall = host.World.CreateObject("door");
        wall.Transform.Position = new Vector3(10, 1, 10);
        var obstacle = wall.AddComponent<NavObstacle>(o => { o.Size = new Vector3(2, 2, 2); o.Carve = true; });
        // Before the first bake there is no grid to stand on, so the agent refuses destinations.
        Assert.False(agent.IsOnGrid);
        Assert.False(agent.SetDestination(new Vector3(15, 0, 15)));

        // The bake puts the waiting agent on the ground, from Y = 5 down to 0, and cuts the door's
        // cells out of the new grid. Neither has to be added again.
        nav.Bake(Floor());
        Assert.True(agent.IsOnGrid);
        Assert.Equal(0f, go.Transform.Position.Y, 4);
        Assert.True(obstacle.CarvedCellCount > 0);
        Assert.True(agent.SetDestination(new Vector3(15, 0, 15)));
        host.Step();
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }
}
