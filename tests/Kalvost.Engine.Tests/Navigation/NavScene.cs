using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Navigation;

namespace Kalvost.Engine.Tests.Navigation;

/// <summary>A headless world with a flat grid (cell 0.5 m) and helpers to add walls, agents and obstacles.</summary>
internal sealed class NavScene
{
    public NavScene(int width = 40, int depth = 40, float cellSize = 0.5f, float agentRadius = 0.5f)
    {
        Host = new HeadlessHost();
        Nav = Host.World.GetOrAddSystem<NavigationWorld>();
        Grid = new NavGrid(Vector3.Zero, cellSize, width, depth, agentRadius);
        Nav.SetGrid(Grid);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public NavigationWorld Nav { get; }

    public NavGrid Grid { get; }

    /// <summary>Blocks the cells whose centres lie in the world rectangle [x0, x1] × [z0, z1].</summary>
    public void Wall(float x0, float z0, float x1, float z1)
    {
        for (int z = 0; z < Grid.Depth; z++)
            for (int x = 0; x < Grid.Width; x++)
            {
                var c = Grid.CellCenter(x, z);
                if (c.X >= x0 && c.X <= x1 && c.Z >= z0 && c.Z <= z1) Grid.SetWalkable(x, z, false);
            }
    }

    public NavAgent Agent(Vector3 at, Action<NavAgent>? init = null, string name = "agent")
    {
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavAgent>(init);
    }

    public NavObstacle Obstacle(Vector3 at, Vector3 size, bool carve = true, string name = "obstacle")
    {
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavObstacle>(o => { o.Size = size; o.Carve = carve; });
    }

    /// <summary>Steps frames until the agent has no pending path and is standing still at its path's end (or the limit).</summary>
    public bool RunUntilArrived(NavAgent agent, int maxFrames = 1200)
        => Host.StepUntil(() => !agent.PathPending && agent.HasPath && agent.RemainingDistance <= agent.StoppingDistance + 0.05f && agent.Velocity.Length() < 0.05f, maxFrames);

    /// <summary>True when every cell the agent has stood on so far is walkable; call each frame via <see cref="Track"/>.</summary>
    public bool Track(NavAgent agent, int frames, Func<NavAgent, bool> stop)
    {
        bool clean = true;
        for (int i = 0; i < frames && !stop(agent); i++)
        {
            Host.Step();
            if (!Grid.TryGetCell(agent.Transform.Position, out int x, out int z) || !Grid.IsWalkable(x, z)) clean = false;
        }
        return clean;
    }
}
