/*
 * Checks how obstacles and blocked cells change the navigation grid and how agents react to that.
 * Carving obstacles take cells away from the walkable area, with a margin for the agent radius,
 * and give them back when disabled, moved or switched to non-carving; non-carving ones push agents
 * aside instead. Tests that only query the grid after toggling an obstacle need no frame step,
 * whereas moved obstacles and agents' paths are checked after one. Arrival tests then follow the
 * agent along its new route.
 */
using System.Numerics;
using Kalvost.Engine.Navigation;

namespace Kalvost.Engine.Tests.Navigation;

public class ObstacleTests
{
    [Fact]
    public void CarvingObstacleBlocksItsCellsWhileEnabled()
    {
        var s = new NavScene();
        var o = s.Obstacle(new Vector3(10, 1, 10), new Vector3(2, 2, 2));
        Assert.False(s.Nav.IsWalkable(new Vector3(10, 0, 10)));
        // The box ends at x = 11 and the 0.5 m radius extends the carve to 11.5. This point lies
        // in the cell centred on 11.25, the next one in the cell centred on 11.75.
        Assert.False(s.Nav.IsWalkable(new Vector3(11.3f, 0, 10)));   // inflated by the agent radius
        Assert.True(s.Nav.IsWalkable(new Vector3(11.8f, 0, 10)));
        int carved = o.CarvedCellCount;
        // The bare 2 × 2 m footprint is exactly 16 cells of 0.5 m, so a larger count proves the
        // margin was added.
        Assert.True(carved > 16);

        o.Enabled = false;
        Assert.True(s.Nav.IsWalkable(new Vector3(10, 0, 10)));
        Assert.Equal(0, o.CarvedCellCount);
        o.Enabled = true;
        Assert.Equal(carved, o.CarvedCellCount);
        o.Carve = false;
        Assert.True(s.Nav.IsWalkable(new Vector3(10, 0, 10)));
    }

    [Fact]
    public void AgentRepathsAroundObstacleCarvedAcrossItsPath()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(18, 0, 10));
        s.Host.Step(10);
        // Two corners, start and end, mean a straight path, which makes the later rise in corners
        // attributable to the obstacle.
        Assert.Equal(2, agent.Route.CornerCount);

        s.Obstacle(new Vector3(10, 1, 10), new Vector3(1, 2, 8));
        s.Host.Step();   // the carve is seen this frame and the path re-searched
        Assert.False(agent.PathPending);
        Assert.True(agent.Route.CornerCount > 2, "the new path bends round the obstacle");
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        // Track also returns true when the frames run out, as long as no blocked cell was entered,
        // so arrival needs the separate distance check below.
        bool clean = s.Track(agent, 1200, a => a.RemainingDistance < 0.05f && a.Velocity.Length() < 0.05f);
        Assert.True(clean, "agent entered a carved cell");
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(18, 0, 10)) < 0.1f);
    }

    [Fact]
    public void AgentsNotCrossingTheCarveKeepTheirPath()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 2));
        agent.SetDestination(new Vector3(18, 0, 2));
        // This step completes the first search, so that the counter read after the next step
        // covers only searches caused by the carve.
        s.Host.Step();
        s.Obstacle(new Vector3(10, 1, 15), new Vector3(2, 2, 2));
        s.Host.Step();
        Assert.Equal(0, s.Nav.SearchesLastFrame);
    }

    [Fact]
    public void ClosedDoorGivesPartialPathAndOpeningItCompletesTheRoute()
    {
        var s = new NavScene();
        s.Wall(9.5f, 0, 10.5f, 8);
        s.Wall(9.5f, 12, 10.5f, 20);
        // The door spans z from 7.75 to 12.25, overlapping both wall ends of the 8 to 12 gap, so
        // no cell is left open beside it.
        var door = s.Obstacle(new Vector3(10, 1, 10), new Vector3(0.5f, 2, 4.5f));
        var agent = s.Agent(new Vector3(3, 0, 10));
        agent.SetDestination(new Vector3(17, 0, 10));
        s.Host.Step();
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // Arrival is measured against the end of the partial path, so the agent counts as arrived
        // while waiting on the near side of the door.
        Assert.True(s.RunUntilArrived(agent));
        Assert.True(agent.Transform.Position.X < 10f);

        door.Enabled = false;
        // No new destination is set: the agent keeps the one it could not reach and searches again
        // once the door's cells open.
        s.Host.Step();
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(s.RunUntilArrived(agent));
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(17, 0, 10)) < 0.1f);
    }

    [Fact]
    public void MovedObstacleRecarvesOnlyBeyondItsThreshold()
    {
        var s = new NavScene();
        var o = s.Obstacle(new Vector3(5, 1, 5), new Vector3(1, 2, 1));
        o.CarveMoveThreshold = 0.5f;
        o.Transform.Position = new Vector3(5.2f, 1, 5);
        s.Host.Step();
        Assert.False(s.Nav.IsWalkable(new Vector3(5, 0, 5)));
        // This jump of almost 10 m passes the 0.5 m threshold, so the next step must both free the
        // old cells and block the new ones.
        o.Transform.Position = new Vector3(12, 1, 12);
        s.Host.Step();
        Assert.True(s.Nav.IsWalkable(new Vector3(5, 0, 5)));
        Assert.False(s.Nav.IsWalkable(new Vector3(12, 0, 12)));
    }

    [Fact]
    public void OverlappingCarvesKeepCellsBlockedUntilBothLeave()
    {
        var s = new NavScene();
        var a = s.Obstacle(new Vector3(10, 1, 10), new Vector3(2, 2, 2));
        var b = s.Obstacle(new Vector3(10.5f, 1, 10), new Vector3(2, 2, 2));
        a.Enabled = false;
        // Both boxes cover this cell, so removing one carve may not simply mark it walkable; the
        // grid has to remember that another still holds it.
        Assert.False(s.Nav.IsWalkable(new Vector3(10, 0, 10)));
        b.Enabled = false;
        Assert.True(s.Nav.IsWalkable(new Vector3(10, 0, 10)));
    }

    [Fact]
    public void CylinderObstacleCarvesARoundFootprint()
    {
        var s = new NavScene();
        var go = s.World.CreateObject("pillar");
        go.Transform.Position = new Vector3(10, 1, 10);
        go.AddComponent<NavObstacle>(o => { o.Shape = NavObstacleShape.Cylinder; o.Radius = 1f; o.Height = 2f; o.Carve = true; });
        // Radius 1 plus the 0.5 m margin gives 1.5 m. This cell's centre is about 1.27 m from the
        // axis, while the diagonal one below is about 1.77 m away.
        Assert.False(s.Nav.IsWalkable(new Vector3(11.2f, 0, 10)));
        Assert.True(s.Nav.IsWalkable(new Vector3(11.2f, 0, 11.2f)));   // outside the circle, inside its bounding square
    }

    [Fact]
    public void ObstacleAboveAgentHeightDoesNotCarve()
    {
        var s = new NavScene();
        // The box spans heights 3 to 4 m above a floor at 0, leaving room to walk beneath it.
        var o = s.Obstacle(new Vector3(10, 3.5f, 10), new Vector3(2, 1, 2));
        Assert.Equal(0, o.CarvedCellCount);
    }

    [Fact]
    public void ZeroSizeObstacleCarvesNothingAndSaysSo()
    {
        var s = new NavScene();
        var o = s.Obstacle(new Vector3(10, 1, 10), Vector3.Zero);
        Assert.Equal(0, o.CarvedCellCount);
        Assert.True(s.World.Log.Contains("zero or invalid size"));
    }

    [Fact]
    public void NonCarvingObstaclePushesAgentsAside()
    {
        var s = new NavScene();
        var o = s.Obstacle(new Vector3(10, 1, 10), new Vector3(1, 2, 1), carve: false);
        var agent = s.Agent(new Vector3(10.2f, 0, 10.1f));
        s.Host.Step();
        var p = agent.Transform.Position;
        float dx = MathF.Abs(p.X - 10f), dz = MathF.Abs(p.Z - 10f);
        // Being clear along one axis is enough to be outside a box. Its faces lie 0.5 m from the
        // centre, and the limit sits just under 1 m to absorb rounding.
        Assert.True(dx >= 0.99f || dz >= 0.99f, $"agent at {p} still inside the obstacle");
        Assert.Equal(0, o.CarvedCellCount);
    }

    [Fact]
    public void CellsBlockedThroughTheGridAlsoRepathAgents()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(18, 0, 10));
        s.Host.Step(5);
        // Cells are blocked directly on the grid, with no obstacle involved, so agents must notice
        // grid edits from this route as well.
        s.Wall(9.5f, 4, 10.5f, 16);
        s.Host.Step();
        Assert.True(agent.Route.CornerCount > 2);
        Assert.True(s.Track(agent, 1200, a => a.RemainingDistance < 0.05f && a.Velocity.Length() < 0.05f));
    }
}
