using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvost.Engine;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content;
using Kalvost.Game.Player;

namespace Kalvost.Bench.Navigation;

/// <summary>
/// A level door's obstacle switching under 50 agents that re-path every frame: a wall across the
/// map whose only gap is the door, the agents on one side chasing a target that walks the other.
/// The door's own rule drives its obstacle (locked or open cuts the mesh), so each toggle recarves
/// the doorway and sends every agent whose route crossed it to search again.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1024)]
public class DoorObstacleBenchmarks
{
    private const int Agents = 50;
    private World _world = null!;
    private vSimpleDoor1 _door = null!;
    private readonly NavAgent[] _agents = new NavAgent[Agents];
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        KalvostGame.Configure(_world);
        _world.Scenes.Add(new SceneDefinition("DoorBench", ctx =>
        {
            Props.Ground(ctx, 60f, Color.Gray);
            foreach (int s in new[] { -1, 1 })
                Props.Block(ctx, "Wall" + s, new Vector3(s * 12.85f, 1.5f, 0), new Vector3(18.3f, 3f, 0.3f), Color.Gray);
            DoorProps.Hinged(ctx, "Door", Vector3.Zero, 0f, 3.6f, locked: false);
            ctx.CreateObject("Navigation").AddComponent<LevelNavigation>(n => n.HalfSize = 22f);
            var rng = new Random(7);
            for (int i = 0; i < Agents; i++)
            {
                var go = ctx.CreateObject("enemy" + i);
                go.Transform.Position = new Vector3(-15f + (float)rng.NextDouble() * 30f, 0, -18f + (float)rng.NextDouble() * 12f);
                _agents[i] = go.AddComponent<NavAgent>(a => { a.Speed = 3.5f; a.Radius = 0.4f; });
            }
        }));
        _world.Scenes.LoadScene("DoorBench");
        _door = _world.FindObjectOfType<vSimpleDoor1>()!;
        for (int i = 0; i < 120; i++) Frame();
    }

    /// <summary>The door locks or unlocks (its obstacle switches) and the frame runs.</summary>
    [Benchmark(Description = "Door obstacle toggle + frame, 50 re-pathing agents")]
    public void ToggleFrame()
    {
        _door.locked = !_door.locked;
        Frame();
    }

    /// <summary>The same frame without a toggle: the agents' own re-pathing and the rest of the world.</summary>
    [Benchmark(Baseline = true, Description = "Frame, 50 re-pathing agents, door still")]
    public void SteadyFrame() => Frame();

    private void Frame()
    {
        _t += 1f / 60f;
        var target = new Vector3(12f * MathF.Sin(_t * 0.3f), 0, 12f);
        for (int i = 0; i < Agents; i++) _agents[i].SetDestination(target);
        _world.RunFrame(1 / 60.0);
    }
}
