using System.Diagnostics;
using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Game.Content;

namespace Kalvost.Bench.Game;

/// <summary>
/// Headless frames of level 4 (`level4-frames [frames] [level]`): the player standing at the start and
/// running up the street, past the start-up schedule; prints median, p99 and bytes allocated per frame.
/// </summary>
public static class LevelFourFrames
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3000;
        // a second argument measures another built level the same way, for comparison
        int level = args.Length > 1 && int.TryParse(args[1], out int l) && l is >= 1 and <= 4 ? l : 4;
        foreach (bool run in new[] { false, true })
        {
            var w = new World();
            KalvostGame.Configure(w);
            w.Scenes.LoadScene(SceneIndex.LevelBuildIndex(level));
            if (run) w.GetOrAddSystem<InputState>().SetKey(KeyCode.W, true);
            for (int i = 0; i < 240; i++) w.RunFrame(1 / 60.0); // into steady state
            var ticks = new long[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                w.RunFrame(1 / 60.0);
                ticks[i] = Stopwatch.GetTimestamp() - t0;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(ticks);
            double Us(long t) => t * 1e6 / Stopwatch.Frequency;
            Console.WriteLine($"level {level}, player {(run ? "running" : "standing")}: {frames} frames, median {Us(ticks[frames / 2]):0.0} µs, " +
                              $"p99 {Us(ticks[(int)(frames * 0.99)]):0.0} µs, {(double)bytes / frames:0.0} B/frame");
        }
        return 0;
    }
}
