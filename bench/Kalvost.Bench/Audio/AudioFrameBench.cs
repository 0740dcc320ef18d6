/*
 * Measures a world frame while 64 looping sources share one clip.
 */
using BenchmarkDotNet.Attributes;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;

namespace Kalvost.Bench.Audio;

/// <summary>One frame of 64 looping sources (voice advance plus the frame loop); steady state allocates nothing.</summary>
[MemoryDiagnoser]
public class AudioFrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var clip = SoundPresets.Footstep();
        // Pitches run from 0.5 to about 1.48, so the voices do not advance in step.
        for (int i = 0; i < 64; i++)
            _host.World.CreateObject("speaker" + i).AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = true; s.Pitch = 0.5f + i / 64f; });
        // Runs ten steps first, to keep start-up work out of the measurement.
        _host.Step(10);
    }

    [Benchmark]
    public int Frame64Voices()
    {
        _host.World.RunFrame(1.0 / 60.0);
        return _host.World.GetSystem<AudioSystem>()!.Voices.Count;
    }
}
