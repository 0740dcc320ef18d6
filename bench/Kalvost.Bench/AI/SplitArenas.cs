using System.Diagnostics;

namespace Kalvost.Bench.AI;

/// <summary>
/// `enemy-frames --split N [count]`: N separate arenas of count enemies (default 200) stepped one after the other.
/// They share nothing but the process, so whatever the whole costs beyond N times one arena is the memory the
/// enemies touch per frame outgrowing the caches, not crowd behaviour.
/// </summary>
internal static class SplitArenas
{
    public static void Run(int arenas, int count)
    {
        var worlds = new EnemyArenaBench[arenas];
        for (int w = 0; w < arenas; w++) worlds[w] = new EnemyArenaBench(count);
        for (int i = 0; i < 3000; i++)
            foreach (var a in worlds) a.Frame();
        var ms = new double[1200];
        for (int i = 0; i < ms.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            foreach (var a in worlds) a.Frame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(ms);
        Console.WriteLine($"// {arenas} arenas of {count} enemies: median {ms[ms.Length / 2]:0.000} ms for all, p99 {ms[(int)(ms.Length * 0.99)]:0.000} ms");
    }
}
