namespace Kalvost.Bench.AI;

/// <summary>
/// `enemy-frames [count...]`: the enemy arena's median, p99 and bytes per frame without the
/// benchmark harness, after the same warm-up (default counts 50, 200, 500 and 1000). `--alloc` then
/// runs 20,000 more frames and names the types that allocated in them (sampled). `--probe` then prints what the
/// crowd does and where the frame goes by phase; `--split N [count]` steps N separate arenas side by side.
/// </summary>
public static class EnemyFrames
{
    public static int Run(string[] args)
    {
        var counts = new List<int>();
        bool alloc = false, probe = false;
        if (args.Length >= 2 && args[0] == "--split")
        {
            if (!int.TryParse(args[1], out int arenas) || arenas < 1 || arenas > 20)
            {
                Console.Error.WriteLine($"enemy-frames: --split takes a number of arenas from 1 to 20, not '{args[1]}'");
                return 2;
            }
            int each = 200;
            if (args.Length > 2 && (!int.TryParse(args[2], out each) || each < 1 || each > 5000))
            {
                Console.Error.WriteLine($"enemy-frames: '{args[2]}' is not an enemy count from 1 to 5000");
                return 2;
            }
            SplitArenas.Run(arenas, each);
            return 0;
        }
        foreach (var a in args)
        {
            if (a == "--alloc") { alloc = true; continue; }
            if (a == "--probe") { probe = true; continue; }
            if (!int.TryParse(a, out int n) || n < 1 || n > 5000)
            {
                Console.Error.WriteLine($"enemy-frames: '{a}' is not an enemy count from 1 to 5000");
                return 2;
            }
            counts.Add(n);
        }
        if (counts.Count == 0) counts.AddRange(new[] { 50, 200, 500, 1000 });
        foreach (int n in counts)
        {
            var arena = new EnemyArenaBench(n);
            for (int i = 0; i < 3000; i++) arena.Frame();
            EnemyBenchmarks.Figures(arena, 1200);
            if (probe) CrowdProbe.Print(arena, 300);
            if (!alloc) continue;
            using var sampler = new Core.AllocationSampler();
            sampler.Start();
            for (int i = 0; i < 20_000; i++) arena.Frame();
            sampler.Stop();
            sampler.Print(Console.Out);
        }
        return 0;
    }
}
