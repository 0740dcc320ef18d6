using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Kalvost.Bench.AI;

/// <summary>
/// Enemies fighting an immortal player in one arena, headless: every enemy runs its four frame
/// steps, its view cone searches five times a second, its agent chases and its animator plays.
/// One world frame per operation. The setup also prints median and 99th-percentile milliseconds
/// and bytes allocated per frame over 1200 frames after a 50 s warm-up.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(600)]
public class EnemyBenchmarks
{
    private EnemyArenaBench _arena = null!;

    [Params(50, 200, 500, 1000)]
    public int Enemies;

    [GlobalSetup]
    public void Setup()
    {
        _arena = new EnemyArenaBench(Enemies);
        for (int i = 0; i < 3000; i++) _arena.Frame(); // long enough for the JIT's second tier
        Figures(_arena, 1200);
    }

    [Benchmark]
    public void ArenaFrame() => _arena.Frame();

    internal static void Figures(EnemyArenaBench arena, int frames)
    {
        var ms = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int attacks = 0;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            arena.Frame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            foreach (var e in arena.Enemies)
                if (e.AttackComplete) attacks++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(ms);
        var states = new SortedDictionary<string, int>();
        foreach (var e in arena.Enemies)
            states[e.enemyState.ToString()] = states.GetValueOrDefault(e.enemyState.ToString()) + 1;
        Console.WriteLine($"// {arena.Enemies.Length} enemies: median {ms[frames / 2]:0.000} ms, p99 {ms[(int)(frames * 0.99)]:0.000} ms, " +
            $"max {ms[^1]:0.000} ms, {bytes / (double)frames:0.0} bytes/frame; {attacks} enemy-frames attacking; states at the end: {string.Join(", ", states.Select(kv => kv.Key + " " + kv.Value))}");
    }
}
