using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvost.Engine;
using Kalvost.Engine.Navigation;

namespace Kalvost.Bench.Navigation;

/// <summary>
/// One steering step of 200 or 1,000 agents on a 256×256 grid with their paths already computed: path following, neighbour
/// avoidance, overlap correction and transform writes. "Column" walks a block 20 wide across the map; "Converge"
/// sends all of them at one point so avoidance works hardest. Agents are put back at the start of each iteration.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(2048)]
public class SteeringBenchmarks
{
    private World _world = null!;
    private NavigationWorld _nav = null!;
    private NavAgent[] _agents = null!;
    private Vector3[] _starts = null!;
    private Vector3[] _targets = null!;

    [Params(200, 1000)]
    public int Agents { get; set; } = 200;

    [Params("Column", "Converge")]
    public string Scenario { get; set; } = "Column";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _nav = _world.GetOrAddSystem<NavigationWorld>();
        var grid = new NavGrid(Vector3.Zero, 0.5f, 256, 256);
        // A few pillars in the way so paths have corners.
        for (int i = 0; i < 12; i++) grid.SetWalkable(40 + i * 16, 100 + (i % 3) * 20, 44 + i * 16, 110 + (i % 3) * 20, false);
        _nav.SetGrid(grid);
        _nav.MaxPathSearchesPerFrame = Agents;
        _nav.MaxSearchCellsPerFrame = int.MaxValue;
        _agents = new NavAgent[Agents];
        _starts = new Vector3[Agents];
        _targets = new Vector3[Agents];
        for (int i = 0; i < Agents; i++)
        {
            int row = i / 20, col = i % 20;
            _starts[i] = new Vector3(4f + row * 1.2f, 0, 52f + col * 1.2f);
            _targets[i] = Scenario == "Column" ? new Vector3(64f + row * 1.2f, 0, 52f + col * 1.2f) : new Vector3(96f, 0, 64f);
            var go = _world.CreateObject("agent" + i);
            go.Transform.Position = _starts[i];
            _agents[i] = go.AddComponent<NavAgent>(a => { a.Speed = 3f; a.Radius = 0.4f; });
        }
        Reset();
    }

    [IterationSetup]
    public void Reset()
    {
        for (int i = 0; i < Agents; i++)
        {
            _agents[i].Warp(_starts[i]);
            _agents[i].SetDestination(_targets[i]);
        }
        _nav.Step(0f);      // all searches, no movement
        for (int i = 0; i < 30; i++) _nav.Step(1f / 60f);   // up to speed
    }

    [Benchmark]
    public void SteerOneFrame() => _nav.Step(1f / 60f);
}
