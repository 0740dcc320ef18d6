/*
 * Drives groups of navigation agents through a headless NavScene and checks how local avoidance
 * behaves: spacing in a crowd, coming to rest, repeatability, passing, priority and allocation.
 * The usual course is to build a scene, block cells for walls, spawn agents, set destinations,
 * step a fixed number of frames and then measure positions or velocities. Walls go in before any
 * agent gets a destination, so the first search already sees them. The allocation test steps the
 * navigation system directly instead of the whole host.
 */
using System.Numerics;
using Kalvost.Engine.Navigation;

namespace Kalvost.Engine.Tests.Navigation;

public class CrowdTests
{
    [Fact]
    public void CrowdHeadingForOnePointDoesNotStack()
    {
        var s = new NavScene(60, 60);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 24; i++)
        {
            // Agents start 15 degrees apart on a 12 m ring, about 3.1 m from their neighbours, so
            // crowding only arises near the centre.
            float angle = i * MathF.Tau / 24;
            agents.Add(s.Agent(new Vector3(15 + 12 * MathF.Cos(angle), 0, 15 + 12 * MathF.Sin(angle)), a => a.Radius = 0.4f));
        }
        foreach (var a in agents) a.SetDestination(new Vector3(15, 0, 15));
        s.Host.Step(600);

        float minDistance = float.PositiveInfinity;
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                minDistance = MathF.Min(minDistance, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
        // Two radii add up to 0.8 m, so this limit tolerates up to 0.2 m of overlap in the press
        // but not agents standing on one another.
        Assert.True(minDistance > 0.6f, $"two agents are {minDistance} m apart (radius 0.4)");
        // They still gathered round the point.
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(15, 0, 15)) < 4.5f));
    }

    // A large crowd sent to one point, some of it from behind a wall: all of it gathers round the point, nobody is
    // left behind, nobody is squeezed into a neighbour, and once gathered the crowd stands still instead of the back
    // rows pressing on for ever.
    // Without a stopping distance only one agent can be exactly at the point, and the crowd nudges even that one off.
    [Theory]
    [InlineData(60, 0.5f)]
    [InlineData(150, 0.5f)]
    [InlineData(150, 0f)]
    public void LargeCrowdGathersRoundOnePointAndComesToRest(int count, float stoppingDistance)
    {
        var s = new NavScene(120, 120);
        s.Wall(36, 10, 37, 50);
        var target = new Vector3(30, 0, 30);
        // Seeding with the count makes each layout repeatable, and gives both 150-agent rows
        // identical starting points, so they differ only in stopping distance.
        var rng = new Random(count);
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            Vector3 at;
            // Draws again until the point is on the grid, walkable and at least 8 m from the
            // target. TryGetCell must come first because it supplies the x and z that IsWalkable
            // reads.
            do at = new Vector3(2 + (float)rng.NextDouble() * 56, 0, 2 + (float)rng.NextDouble() * 56);
            while (!s.Grid.TryGetCell(at, out int x, out int z) || !s.Grid.IsWalkable(x, z) || Vector3.Distance(at, target) < 8f);
            agents.Add(s.Agent(at, a => { a.Radius = 0.4f; a.Speed = 3.5f; a.StoppingDistance = stoppingDistance; }));
        }
        foreach (var a in agents) a.SetDestination(target);
        s.Host.Step(60 * 25);

        // packed at the spacing avoidance keeps (1.5 × the radii), a crowd this size fits in this radius
        float bound = 1.2f * MathF.Sqrt(count * 0.8f * 1.5f * 0.8f * 1.5f / MathF.PI) + 1f;
        float worstGap = float.PositiveInfinity, farthest = 0f, fastest = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Transform.Position;
            farthest = MathF.Max(farthest, Vector3.Distance(p, target));
            fastest = MathF.Max(fastest, agents[i].Velocity.Length());
            // Each pair is visited once. Dividing by 0.8, the sum of two radii, makes 1 mean just
            // touching, so the 0.8 limit below equals 0.64 m between centres.
            for (int j = i + 1; j < agents.Count; j++)
                worstGap = MathF.Min(worstGap, Vector3.Distance(p, agents[j].Transform.Position) / 0.8f);
        }
        // The bound works out at about 7.3 m for 60 agents and 10.9 m for 150.
        Assert.True(farthest < bound, $"an agent stands {farthest} m from the point (bound {bound})");
        Assert.True(worstGap > 0.8f, $"two agents overlap: {worstGap} of their radii's sum apart");
        Assert.True(fastest < 0.2f, $"the gathered crowd still moves ({fastest} m/s)");

        // at rest means still: nobody is nudged a hair each frame (each nudge rewrites the object's transform)
        var versions = agents.Select(a => a.Transform.Version).ToArray();
        s.Host.Step(60);
        int nudged = agents.Where((a, i) => a.Transform.Version != versions[i]).Count();
        // Integer division allows 6 movers out of 60, or 15 out of 150.
        Assert.True(nudged <= count / 10, $"{nudged} of {count} gathered agents still moved in a second");
    }

    [Fact]
    public void AgentsStartingOnTheSamePointSplitDeterministically()
    {
        var first = Run();
        var second = Run();
        // Compares exact positions, without tolerance, so any randomness or order dependence that
        // differs between runs shows up here.
        Assert.Equal(first, second);
        Assert.True(Vector3.Distance(first[0], first[1]) > 0.7f);

        // Each run builds its own scene and adds a before b. Neither agent has a destination, so
        // whatever separates them is avoidance alone.
        static Vector3[] Run()
        {
            var s = new NavScene();
            var a = s.Agent(new Vector3(10, 0, 10));
            var b = s.Agent(new Vector3(10, 0, 10));
            s.Host.Step(30);
            return [a.Transform.Position, b.Transform.Position];
        }
    }

    [Fact]
    public void OpposingAgentsInACorridorPassEachOther()
    {
        var s = new NavScene();
        // The walls block rows centred up to 7.75 and from 12.25, leaving eight open rows, a strip
        // 4 m wide between z = 8 and z = 12.
        s.Wall(0, 0, 20, 7.9f);
        s.Wall(0, 12.1f, 20, 20);
        var a = s.Agent(new Vector3(2, 0, 10), x => x.Radius = 0.4f);
        var b = s.Agent(new Vector3(18, 0, 10), x => x.Radius = 0.4f);
        a.SetDestination(new Vector3(18, 0, 10));
        b.SetDestination(new Vector3(2, 0, 10));
        // Both agents must be near their ends in the same frame; one arriving alone does not stop
        // the stepping.
        bool ok = s.Host.StepUntil(() => a.RemainingDistance < 0.2f && b.RemainingDistance < 0.2f, 1200);
        Assert.True(ok, $"a {a.Transform.Position} {a.PathStatus} {a.RemainingDistance} b {b.Transform.Position} {b.PathStatus} {b.RemainingDistance}");
    }

    [Fact]
    public void MoreImportantAgentGivesWayLess()
    {
        var s = new NavScene();
        var boss = s.Agent(new Vector3(10, 0, 10), a => a.AvoidancePriority = 10);
        var minion = s.Agent(new Vector3(10.3f, 0, 10), a => a.AvoidancePriority = 90);
        s.Host.Step(20);
        float bossMoved = Vector3.Distance(boss.Transform.Position, new Vector3(10, 0, 10));
        float minionMoved = Vector3.Distance(minion.Transform.Position, new Vector3(10.3f, 0, 10));
        // The strict comparison also fails when neither agent moves, since 0 is not greater than
        // 0. The lower priority number is the one that yields less.
        Assert.True(minionMoved > bossMoved * 2f, $"minion moved {minionMoved}, boss {bossMoved}");
    }

    [Fact]
    public void SteadyStateChasingAllocatesNothing()
    {
        var s = new NavScene(80, 80);
        s.Wall(15, 5, 16, 30);
        var agents = new NavAgent[40];
        for (int i = 0; i < agents.Length; i++) agents[i] = s.Agent(new Vector3(2 + (i % 8) * 1.5f, 0, 2 + (i / 8) * 1.5f), a => a.Radius = 0.4f);
        float t = 0f;
        void Frame()
        {
            t += 1f / 60f;
            // The target circles (28, 20) at 6 m, east of the wall, while the agents start west of
            // it. It shifts every frame, so every agent receives a new destination each time.
            var target = new Vector3(28f + 6f * MathF.Cos(t), 0, 20f + 6f * MathF.Sin(t));
            for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(target);
            s.Nav.Step(1f / 60f);
        }
        // These warm-up frames let one-time allocations, such as growing buffers, happen before
        // the counter is read.
        for (int i = 0; i < 300; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb the figure.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
