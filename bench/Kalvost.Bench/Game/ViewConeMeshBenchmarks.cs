using BenchmarkDotNet.Attributes;
using Kalvost.Engine;
using Kalvost.Engine.Rendering;
using Kalvost.Game.AI;
using Kalvost.Game.Content;

namespace Kalvost.Bench.Game;

/// <summary>Headless frame cost of level 3 with every enemy's view cone drawn: each cone rewrites its one mesh in place.</summary>
[MemoryDiagnoser]
public class ViewConeMeshBenchmarks
{
    private World _world = null!;
    private FieldOfView _cone = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        KalvostGame.Configure(_world);
        _world.Scenes.LoadScene(SceneIndex.LevelBuildIndex(3));
        _world.RunFrame(1 / 60.0);
        foreach (var c in _world.FindObjectsOfType<FieldOfView>())
            c.viewMeshFilter ??= _world.CreateObject("ViewCone", c.Transform).AddComponent<MeshRenderer>(m => m.CastShadows = false);
        for (int i = 0; i < 240; i++) _world.RunFrame(1 / 60.0); // past the start-up schedule, into steady state
        _cone = _world.FindObjectsOfType<FieldOfView>()[0];
    }

    [Benchmark(Description = "Level 3 frame, view cones drawn")]
    public void Frame() => _world.RunFrame(1 / 60.0);

    [Benchmark(Description = "One view cone mesh rebuild")]
    public void Rebuild() => _cone.DrawFieldOfView();
}
