using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvost.Engine;
using Kalvost.Engine.Navigation;

namespace Kalvost.Bench.Navigation;

/// <summary>
/// The enemy pattern: 200 agents whose destination is set to a moving target every frame. Most frames reuse the
/// route (same goal cell); when the target crosses a cell, the searches run under the per-frame budget.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(2048)]
public class ChaseBenchmarks
{
    private const int Agents = 200;
    private World _world = null!;
    private NavigationWorld _nav = null!;
    private readonly NavAgent[] _agents = new NavAgent[Agents];
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _nav = _world.GetOrAddSystem<NavigationWorld>();
        _nav.SetGrid(PathfindingBenchmarks.WalledGrid(3));
        var rng = new Random(5);
        for (int i = 0; i < Agents; i++)
        {
            var go = _world.CreateObject("enemy" + i);
            go.Transform.Position = new Vector3(20f + (float)rng.NextDouble() * 88f, 0, 20f + (float)rng.NextDouble() * 88f);
            _agents[i] = go.AddComponent<NavAgent>(a => { a.Speed = 3.5f; a.Radius = 0.4f; });
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void ChaseOneFrame() => Frame();

    private void Frame()
    {
        _t += 1f / 60f;
        // The player walks a slow circle in the middle of the map.
        var player = new Vector3(64f + 10f * MathF.Cos(_t * 0.2f), 0, 64f + 10f * MathF.Sin(_t * 0.2f));
        for (int i = 0; i < Agents; i++) _agents[i].SetDestination(player);
        _nav.Step(1f / 60f);
    }
}
