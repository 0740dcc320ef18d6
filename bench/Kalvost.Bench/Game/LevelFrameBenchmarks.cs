using BenchmarkDotNet.Attributes;
using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Game.Content;

namespace Kalvost.Bench.Game;

/// <summary>Headless frame cost of the real story levels with their player, standing and running.</summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private World _standing = null!;
    private World _running = null!;

    private static World Level(int number, bool run)
    {
        var w = new World();
        KalvostGame.Configure(w);
        w.Scenes.LoadScene(SceneIndex.LevelBuildIndex(number));
        if (run) w.GetOrAddSystem<InputState>().SetKey(KeyCode.W, true);
        for (int i = 0; i < 240; i++) w.RunFrame(1 / 60.0); // past the start-up schedule, into steady state
        return w;
    }

    [GlobalSetup]
    public void Setup()
    {
        _standing = Level(3, run: false);
        _running = Level(3, run: true);
    }

    [Benchmark(Description = "Level 3 frame, player standing")]
    public void Standing() => _standing.RunFrame(1 / 60.0);

    [Benchmark(Description = "Level 3 frame, player running")]
    public void Running() => _running.RunFrame(1 / 60.0);
}
