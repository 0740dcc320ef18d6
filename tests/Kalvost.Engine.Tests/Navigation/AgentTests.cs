/*
 * Runs navigation agents through whole walks on a small grid and checks path status, movement
 * limits, search budgets and how agents share control of their transform. A scene helper builds
 * the world, agents, walls and obstacles. SetDestination only records a request; the path search
 * runs in a later host step, so tests step before they read the path status. Agents then move a
 * little each step until they arrive or the helper gives up.
 */
using System.Numerics;
using Kalvost.Engine.Navigation;

namespace Kalvost.Engine.Tests.Navigation;

public class AgentTests
{
    [Fact]
    public void AgentReachesDestinationAndStops()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 2));
        Assert.True(agent.SetDestination(new Vector3(16, 0, 12)));
        Assert.True(agent.PathPending);
        // While the search is pending there is no route to measure, so the remaining distance is
        // the straight line: the root of 14² + 10², about 17.2.
        Assert.Equal(Vector3.Distance(new Vector3(2, 0, 2), new Vector3(16, 0, 12)), agent.RemainingDistance, 3);

        s.Host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        Assert.True(s.RunUntilArrived(agent));
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(16, 0, 12)) < 0.05f);
        var forward = agent.Transform.Forward;
        // (14, 0, 10) is destination minus start. A dot product above 0.95 allows about 18 degrees
        // of error.
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(14, 0, 10))) > 0.95f, "agent should face its walking direction");
    }

    /// <summary>
    /// The agent must brake before the stopping distance, not at it. It may end up to 0.15 m too
    /// close, but only 0.05 m too far, so that it still counts as arrived.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void AgentStopsAtStoppingDistance(float stopping)
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 10), a => { a.StoppingDistance = stopping; a.Speed = 5f; });
        agent.SetDestination(new Vector3(18, 0, 10));
        Assert.True(s.RunUntilArrived(agent));
        float left = Vector3.Distance(agent.Transform.Position, new Vector3(18, 0, 10));
        Assert.InRange(left, stopping - 0.15f, stopping + 0.05f);
        Assert.True(agent.RemainingDistance <= stopping + 0.05f);
    }

    [Fact]
    public void SpeedAndAccelerationLimitMovementPerFrame()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 10), a => { a.Speed = 2f; a.Acceleration = 4f; });
        agent.SetDestination(new Vector3(18, 0, 10));
        // 2 m/s at 4 m/s² takes exactly 0.5 s, so 30 frames end just as the speed limit is met.
        // The next 60 show that the limit then holds.
        s.Host.Step(30);   // 0.5 s: accelerating the whole time
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        float moved = agent.Transform.Position.X - 2f;
        Assert.InRange(moved, 0.4f, 0.6f);   // ½·a·t² = 0.5 m
        s.Host.Step(60);
        Assert.Equal(2f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void IsStoppedHaltsAndResumes()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 10), a => a.Acceleration = 100f);
        agent.SetDestination(new Vector3(18, 0, 10));
        s.Host.Step(30);
        agent.IsStopped = true;
        // Stopping goes through braking, so these frames let the speed run out before the position
        // is sampled. The high acceleration keeps that short.
        s.Host.Step(10);
        var held = agent.Transform.Position;
        s.Host.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        // A stop keeps the route, so clearing the flag resumes the walk without a new
        // SetDestination call.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        Assert.True(s.RunUntilArrived(agent));
    }

    [Fact]
    public void SpeedZeroHoldsTheAgentStill()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(18, 0, 10));
        s.Host.Step(20);
        // Unlike IsStopped, zero speed holds the agent from the very next step: the position is
        // sampled with no frames for braking.
        agent.Speed = 0f;
        var held = agent.Transform.Position;
        s.Host.Step(20);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    /// <summary>
    /// The cases spread NaN and both infinities over the three components, so a check that covers
    /// only one axis or only NaN fails here.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.NaN, 5f)]
    [InlineData(float.PositiveInfinity, 0f, 1f)]
    [InlineData(3f, 0f, float.NegativeInfinity)]
    public void NonFiniteDestinationIsRejectedWithALogLine(float x, float y, float z)
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 10));
        agent.SetDestination(new Vector3(10, 0, 10));
        s.Host.Step();
        Assert.False(agent.SetDestination(new Vector3(x, y, z)));
        Assert.True(s.World.Log.Contains("rejected non-finite destination"));
        // A refused call changes nothing: the earlier destination stays and no new search is
        // queued.
        Assert.Equal(new Vector3(10, 0, 10), agent.Destination);
        Assert.False(agent.PathPending);
        s.Host.Step(5);
        Assert.True(MathUtilIsFinite(agent.Transform.Position));
    }

    [Theory]
    [InlineData(-10f, 10f)]
    [InlineData(10f, 45f)]
    [InlineData(1000f, -1000f)]
    public void OffGridDestinationLeadsToTheNearestEdgeCellAsPartial(float x, float z)
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(10, 0, 10), a => a.Speed = 8f);
        // A point off the grid is accepted, not refused. Only the path status tells the caller
        // that the agent will stop short.
        Assert.True(agent.SetDestination(new Vector3(x, 0, z)));
        s.Host.Step();
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(s.RunUntilArrived(agent));
        var clamped = s.Grid.ClampToBounds(new Vector3(x, 0, z));
        // Height is left out, and half a metre of slack covers the gap between the clamped edge
        // point and the cell the agent ends in.
        Assert.True(Vector2.Distance(new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z), new Vector2(clamped.X, clamped.Z)) < 0.5f);
    }

    [Fact]
    public void UnreachableDestinationGoesToNearestReachableCell()
    {
        var s = new NavScene();
        s.Wall(10, 0, 10.5f, 20);   // a wall across the whole grid
        var agent = s.Agent(new Vector3(3, 0, 10));
        agent.SetDestination(new Vector3(17, 0, 14));
        s.Host.Step();
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(s.RunUntilArrived(agent));
        var p = agent.Transform.Position;
        // The agent ends on its own side of the wall but level with the destination's Z of 14: the
        // fallback is the reachable cell nearest to the goal, not to the start.
        Assert.InRange(p.X, 9.5f, 10f);
        Assert.InRange(p.Z, 13.5f, 14.5f);
    }

    [Fact]
    public void PathsBeyondTheSearchBudgetStayPendingUntilLaterFrames()
    {
        var s = new NavScene();
        s.Nav.MaxPathSearchesPerFrame = 2;
        var agents = new NavAgent[5];
        for (int i = 0; i < agents.Length; i++) agents[i] = s.Agent(new Vector3(2 + i * 2, 0, 2));
        foreach (var a in agents) a.SetDestination(new Vector3(10, 0, 18));
        // With two searches a frame, five requests take three frames: 2, 2, then 1. Agents left
        // over stay pending instead of failing.
        s.Host.Step();
        Assert.Equal(2, s.Nav.SearchesLastFrame);
        Assert.Equal(3, agents.Count(a => a.PathPending));
        s.Host.Step(2);
        Assert.All(agents, a => Assert.False(a.PathPending));
    }

    [Fact]
    public void CellBudgetStopsFurtherSearchesInTheFrame()
    {
        var s = new NavScene();
        s.Wall(9, 0, 11, 16);
        // One cell is less than a search across the grid needs. The first search still runs and
        // uses up the budget, so b waits a frame; even a tiny budget lets one search through per
        // frame.
        s.Nav.MaxSearchCellsPerFrame = 1;
        var a = s.Agent(new Vector3(2, 0, 2));
        var b = s.Agent(new Vector3(2, 0, 6));
        a.SetDestination(new Vector3(18, 0, 2));
        b.SetDestination(new Vector3(18, 0, 6));
        s.Host.Step();
        Assert.Equal(1, s.Nav.SearchesLastFrame);
        Assert.True(b.PathPending);
        s.Host.Step();
        Assert.False(b.PathPending);
    }

    [Fact]
    public void SettingTheSameDestinationEachFrameDoesNotSearchAgain()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 2));
        agent.SetDestination(new Vector3(15, 0, 15));
        s.Host.Step();
        for (int i = 0; i < 10; i++)
        {
            // Game code may call this every frame while chasing a target. A shift of 0.1 m on each
            // axis reuses the route and only moves its end point, which must match the new
            // destination exactly.
            agent.SetDestination(new Vector3(15.1f, 0, 15.1f));
            Assert.False(agent.PathPending);
            s.Host.Step();
            Assert.Equal(0, s.Nav.SearchesLastFrame);
        }
        Assert.Equal(new Vector3(15.1f, 0, 15.1f), agent.PathEndPosition);
    }

    [Fact]
    public void DestinationDriftingALittleKeepsTheRouteAndALargeMoveSearchesAgain()
    {
        var s = new NavScene();
        s.Wall(9, 0, 11, 14);
        var agent = s.Agent(new Vector3(3, 0, 3));
        agent.SetDestination(new Vector3(17, 0, 3));
        s.Host.Step();
        int corners = agent.Route.CornerCount;

        // A small drift moves the end of the existing route, which may add one corner at most. The
        // route must not grow with every call.
        agent.SetDestination(new Vector3(17, 0, 4));   // 1 m further
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(17, 0, 4), agent.PathEndPosition);
        Assert.InRange(agent.Route.CornerCount, corners, corners + 1);

        // Drift is measured from the destination last searched for, at Z = 3, and not from the
        // last one set, at Z = 4. Otherwise a slow drift could go on for ever without a new
        // search.
        agent.SetDestination(new Vector3(17, 0, 8));   // 5 m from the searched destination
        Assert.True(agent.PathPending);
        s.Host.Step();
        Assert.Equal(new Vector3(17, 0, 8), agent.PathEndPosition);
    }

    [Fact]
    public void DriftingUnreachableDestinationDoesNotSearchEveryCell()
    {
        // A search for an unreachable goal can visit all cells on the agent's side before it gives
        // up. The goal moves 1.25 m in total behind the wall, and none of the five calls may queue
        // another search.
        var s = new NavScene();
        s.Wall(10, 0, 10.5f, 20);
        var agent = s.Agent(new Vector3(3, 0, 10));
        agent.SetDestination(new Vector3(15, 0, 10));
        s.Host.Step();
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        for (int i = 1; i <= 5; i++)
        {
            agent.SetDestination(new Vector3(15 + i * 0.25f, 0, 10));
            Assert.False(agent.PathPending);
        }
    }

    [Fact]
    public void RemainingDistanceIsZeroWithoutPathAndResetPathStops()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 2), a => a.Acceleration = 50f);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.HasPath);
        agent.SetDestination(new Vector3(15, 0, 2));
        s.Host.Step(20);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        // Resetting drops the route at once, but the agent still has speed to lose; it gets ten
        // frames to come to rest before its position is compared.
        s.Host.Step(10);
        var held = agent.Transform.Position;
        s.Host.Step(10);
        Assert.Equal(held, agent.Transform.Position);
    }

    [Fact]
    public void WarpMovesOntoTheGridAndDropsThePath()
    {
        var s = new NavScene();
        s.Wall(8, 8, 12, 12);
        var agent = s.Agent(new Vector3(2, 0, 2));
        agent.SetDestination(new Vector3(18, 0, 18));
        s.Host.Step();
        // The warp snaps to a walkable cell and to the ground height, so Y = 5 becomes 0. The old
        // route is dropped because it started from somewhere else.
        Assert.True(agent.Warp(new Vector3(10, 5, 10)));   // inside the wall block: snapped out
        Assert.False(agent.HasPath);
        Assert.True(s.Nav.IsWalkable(agent.Transform.Position));
        Assert.Equal(0f, agent.Transform.Position.Y);
        Assert.False(agent.Warp(new Vector3(float.NaN, 0, 0)));
    }

    [Fact]
    public void DisabledAgentRefusesDestinationsAndResumesWhenEnabled()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 2));
        agent.Enabled = false;
        // The refusal is not remembered: after enabling the agent, the caller has to set the
        // destination again.
        Assert.False(agent.SetDestination(new Vector3(10, 0, 10)));
        Assert.True(s.World.Log.Contains("needs an enabled agent"));
        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(10, 0, 10)));
        Assert.True(s.RunUntilArrived(agent));
    }

    [Fact]
    public void WithoutUpdatePositionTheTransformIsLeftToTheCallerAndFollowed()
    {
        var s = new NavScene();
        var agent = s.Agent(new Vector3(2, 0, 10), a => { a.UpdatePosition = false; a.UpdateRotation = false; });
        agent.SetDestination(new Vector3(18, 0, 10));
        // The agent simulates its own position in NextPosition while the transform stays put, so
        // the caller can read where it wants to go.
        s.Host.Step(30);
        Assert.Equal(new Vector3(2, 0, 10), agent.Transform.Position);
        Assert.True(agent.NextPosition.X > 2.5f);
        Assert.True(agent.DesiredVelocity.X > 0f);

        // A character controller moves the object itself; the agent follows it.
        agent.Transform.Position = new Vector3(9, 0, 10);
        s.Host.Step();
        // The simulated position is pulled to the moved object and then takes at most one step.
        // From X = 9 the goal at 18 is 9 m away, which bounds the remaining distance.
        Assert.InRange(agent.NextPosition.X, 9f, 9.2f);
        Assert.True(agent.RemainingDistance < 9.1f);
    }

    [Fact]
    public void ObjectMovedByGameCodeIsKeptOutOfBlockedCells()
    {
        var s = new NavScene();
        s.Wall(10, 0, 20, 20);
        var agent = s.Agent(new Vector3(8, 0, 10));
        s.Host.Step();
        // The agent has no destination here, so the correction back to a walkable cell has to work
        // for idle agents too.
        agent.Transform.Position = new Vector3(8.8f, 0, 10);   // into the eroded margin of the wall
        s.Host.Step();
        Assert.True(s.Nav.IsWalkable(agent.Transform.Position));
    }

    [Fact]
    public void InstantiatedAgentsAndObstaclesAreIndependentCopies()
    {
        var s = new NavScene();
        var template = s.Agent(new Vector3(2, 0, 2), a => a.Speed = 5f);
        template.SetDestination(new Vector3(18, 0, 2));
        s.Host.Step();
        // Settings such as the speed are copied, but the route is not: a shared route would let
        // one agent's progress disturb the other's.
        var copy = s.World.Instantiate(template.GameObject, new Vector3(2, 0, 10), System.Numerics.Quaternion.Identity).GetComponent<NavAgent>()!;
        Assert.False(copy.HasPath);
        Assert.Equal(5f, copy.Speed);
        Assert.True(copy.SetDestination(new Vector3(18, 0, 10)));
        Assert.True(s.RunUntilArrived(copy));
        Assert.True(Vector3.Distance(copy.Transform.Position, new Vector3(18, 0, 10)) < 0.1f);
        Assert.Equal(2, s.Nav.Agents.Count);

        var door = s.Obstacle(new Vector3(10, 1, 16), new Vector3(2, 2, 2));
        var doorCopy = s.World.Instantiate(door.GameObject, new Vector3(4, 1, 16), System.Numerics.Quaternion.Identity).GetComponent<NavObstacle>()!;
        Assert.Equal(door.CarvedCellCount, doorCopy.CarvedCellCount);
        // Disabling the first door must free only its own cells; those under the copy stay
        // blocked.
        door.Enabled = false;
        Assert.False(s.Nav.IsWalkable(new Vector3(4, 0, 16)));
        Assert.True(s.Nav.IsWalkable(new Vector3(10, 0, 16)));
    }

    [Fact]
    public void AgentFollowsRampHeights()
    {
        var s = new NavScene();
        for (int z = 0; z < 40; z++)
            for (int x = 0; x < 40; x++)
                s.Grid.SetHeight(x, z, x * 0.1f);
        var agent = s.Agent(new Vector3(2, 0, 10), a => a.Speed = 6f);
        agent.SetDestination(new Vector3(18, 0, 10));
        Assert.True(s.RunUntilArrived(agent));
        Assert.Equal(s.Grid.SampleHeight(agent.Transform.Position), agent.Transform.Position.Y, 3);
        Assert.InRange(agent.Transform.Position.Y, 3.4f, 3.7f);
    }

    private static bool MathUtilIsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
