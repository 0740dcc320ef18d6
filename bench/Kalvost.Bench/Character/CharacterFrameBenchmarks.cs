using BenchmarkDotNet.Attributes;

namespace Kalvost.Bench.Character;

/// <summary>
/// One headless frame of 200 walking characters with controller, health and melee. The physics
/// variant moves real capsules; the plain one uses the flat-ground motor, to separate the character
/// code from physics. Both run the engine animator with the character controller.
/// </summary>
[MemoryDiagnoser]
public class CharacterFrameBenchmarks
{
    private CharacterCrowd _full = null!;
    private CharacterCrowd _plain = null!;

    [Params(200)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _full = new CharacterCrowd(Characters);
        _plain = new CharacterCrowd(Characters, physics: false);
    }

    [Benchmark(Description = "frame: capsules + animator")]
    public void FullFrame() => _full.Frame();

    [Benchmark(Description = "frame: flat ground + animator")]
    public void PlainFrame() => _plain.Frame();
}
