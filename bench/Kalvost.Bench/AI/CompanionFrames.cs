using System.Diagnostics;
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using Kalvost.Game.Core;

namespace Kalvost.Bench.AI;

/// <summary>
/// `companion-frames [count...]`: zombies and pistol gunmen (one gunman in four, alarmed) with agents and
/// animators around an immortal player, plus a gun companion and a close companion that know every
/// zombie; median, p99 and bytes per frame after a warm-up (default 200). Then `FoundZombie` over
/// 500 zombie marks: nanoseconds and bytes per call. `--alloc` counts the allocating frames in 5,000-frame windows over 40,000 more frames, then names the types
/// allocated in 20,000 more (sampled).
/// </summary>
public static class CompanionFrames
{
    public const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        bool alloc = false;
        foreach (var a in args)
        {
            if (a == "--alloc") { alloc = true; continue; }
            if (!int.TryParse(a, out int n) || n < 1 || n > 5000)
            {
                Console.Error.WriteLine($"companion-frames: '{a}' is not a count from 1 to 5000");
                return 2;
            }
            counts.Add(n);
        }
        if (counts.Count == 0) counts.Add(200);
        foreach (int n in counts) Arena(n, alloc);
        FoundZombie(500);
        return 0;
    }

    private static void Arena(int count, bool alloc)
    {
        var w = EnemyArenaBench.ArenaWorld(out var player);
        var marks = new List<IAmZombie>();
        for (int i = 0; i < count; i++)
        {
            float ring = 6f + (i % 8) * 4f;
            float angle = i * 137.5f * MathUtil.Deg2Rad;
            var pos = new Vector3(MathF.Sin(angle) * ring, 0, MathF.Cos(angle) * ring);
            if (i % 4 == 3)
            {
                var g = w.Instantiate(ZombiePrefabs.PistolGunman, pos, MathUtil.LookRotation(-pos)).GetComponent<ShootingAI>()!;
                g.threat = true;
                g.detected = true;
                g.Health = int.MaxValue;
            }
            else
            {
                var z = w.Instantiate(ZombiePrefabs.Zombie, pos, MathUtil.LookRotation(-pos));
                z.GetComponent<ZombieAI>()!.DetectionDistance = 40f;
                var mark = z.GetComponent<IAmZombie>()!;
                mark.hitDamage = 0; // companions shoot for ever: the figure is the steady fight
                marks.Add(mark);
            }
        }
        var gun = w.Instantiate(ZombiePrefabs.GunCompanion, new Vector3(2, 0, -2), Quaternion.Identity).GetComponent<FollowAI>()!;
        var close = w.Instantiate(ZombiePrefabs.CloseCompanion, new Vector3(-2, 0, -2), Quaternion.Identity).GetComponent<Maila>()!;
        foreach (var c in new Companion[] { gun, close })
        {
            c.player = player.Transform;
            c.amZombie.AddRange(marks);
        }
        for (int i = 0; i < 3000; i++) w.RunFrame(Dt);
        const int frames = 1200;
        var ms = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            w.RunFrame(Dt);
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(ms);
        Console.WriteLine($"// {count} zombies and gunmen + 2 companions: median {ms[frames / 2]:0.000} ms, p99 {ms[(int)(frames * 0.99)]:0.000} ms, " +
            $"max {ms[^1]:0.000} ms, {bytes / (double)frames:0.0} bytes/frame; gun companion {gun.followAIMainState}, close companion {close.followAIMainState}");
        if (!alloc) return;
        // Buffers that reach a new high-water mark (a crowd filling a grid cell first seen) allocate once;
        // windows that taper to nothing tell that apart from a per-frame cost.
        long win = 0;
        int allocating = 0;
        for (int i = 0; i < 40_000; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            w.RunFrame(Dt);
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (d > 0) { win += d; allocating++; }
            if (i % 5000 != 4999) continue;
            Console.WriteLine($"  frames {i - 4999}-{i}: {allocating} allocating, {win} B");
            win = 0;
            allocating = 0;
        }
        using var sampler = new Core.AllocationSampler();
        sampler.Start();
        for (int i = 0; i < 20_000; i++) w.RunFrame(Dt);
        sampler.Stop();
        sampler.Print(Console.Out);
    }

    private static void FoundZombie(int count)
    {
        var w = new World(randomSeed: 42);
        var ai = w.CreateObject("Companion").AddComponent<FollowAI>();
        for (int i = 0; i < count; i++)
        {
            var z = w.CreateObject("Zombie " + i);
            z.Transform.Position = new Vector3(i % 25, 0, i / 25);
            ai.amZombie.Add(z.AddComponent<IAmZombie>());
        }
        for (int i = 0; i < 50_000; i++) ai.FoundZombie(); // past the JIT's second tier
        const int calls = 20000;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls; i++) ai.FoundZombie();
        double ns = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1e6 / calls;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"// FoundZombie over {count} zombies: {ns:0} ns a call, {bytes / (double)calls:0.0} bytes a call");
    }
}
