using System.Diagnostics;
using Kalvost.Bench.Core;
using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Game.Content;

namespace Kalvost.Bench.Game;

/// <summary>
/// Headless frames of level 4 (`level4-frames [frames] [level] [--warmup N] [--alloc]`): the player
/// standing at the start and running up the street, after N frames (default 240, past the start-up
/// schedule); prints median, p99 and bytes allocated per frame. `--alloc` repeats the same window in 30 fresh worlds and names the types that allocated
/// in it (the runtime samples one type per ~100 KB, so one window is too short to name anything).
/// </summary>
public static class LevelFourFrames
{
    private const int AllocRepeats = 30;

    public static int Run(string[] args)
    {
        bool alloc = args.Contains("--alloc");
        args = args.Where(a => a != "--alloc").ToArray();
        int warmup = 240;
        int w = Array.IndexOf(args, "--warmup");
        if (w >= 0)
        {
            if (w + 1 >= args.Length || !int.TryParse(args[w + 1], out warmup) || warmup < 0)
            {
                Console.Error.WriteLine("--warmup needs a number of frames");
                return 2;
            }
            args = args.Take(w).Concat(args.Skip(w + 2)).ToArray();
        }
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3000;
        // a second argument measures another built level the same way, for comparison
        int level = args.Length > 1 && int.TryParse(args[1], out int l) && l is >= 1 and <= 4 ? l : 4;
        foreach (bool run in new[] { false, true })
        {
            var ticks = new long[frames];
            long bytes = Measure(level, run, warmup, ticks, null);
            Array.Sort(ticks);
            double Us(long t) => t * 1e6 / Stopwatch.Frequency;
            Console.WriteLine($"level {level}, player {(run ? "running" : "standing")}: {frames} frames after {warmup}, median {Us(ticks[frames / 2]):0.0} µs, " +
                              $"p99 {Us(ticks[(int)(frames * 0.99)]):0.0} µs, {(double)bytes / frames:0.0} B/frame");
            if (!alloc) continue;
            using var sampler = new AllocationSampler();
            for (int r = 0; r < AllocRepeats; r++) Measure(level, run, warmup, ticks, sampler);
            sampler.Print(Console.Out);
        }
        return 0;
    }

    // one fresh world past its start-up, then the measured window; returns the bytes it allocated
    private static long Measure(int level, bool run, int warmup, long[] ticks, AllocationSampler? sampler)
    {
        var w = new World();
        KalvostGame.Configure(w);
        w.Scenes.LoadScene(SceneIndex.LevelBuildIndex(level));
        if (run) w.GetOrAddSystem<InputState>().SetKey(KeyCode.W, true);
        for (int i = 0; i < warmup; i++) w.RunFrame(1 / 60.0);
        sampler?.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ticks.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            w.RunFrame(1 / 60.0);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sampler?.Stop();
        return bytes;
    }
}
