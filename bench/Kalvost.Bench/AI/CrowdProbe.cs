/*
 * Steps an arena that its caller has built and warmed up, and prints what the navigation agents
 * did. The first run of frames compares each agent with a snapshot taken just before the step and
 * tallies the differences. The second run leaves the agents alone and measures the frame by phase.
 * Both carry on from the arena's current state, so one call moves it forward by four times the
 * frames asked for.
 */
using Kalvost.Engine.Navigation;

namespace Kalvost.Bench.AI;

/// <summary>What the arena's crowd is doing: how many agents move, are held, settled or arrived, by distance band.</summary>
internal static class CrowdProbe
{
    public static void Print(EnemyArenaBench arena, int frames)
    {
        var nav = arena.World.GetOrAddSystem<NavigationWorld>();
        int objects = arena.World.Objects.Snapshot().Count;
        // The whole heap after a forced collection is divided by the enemies, so the world's own
        // memory counts too and weighs more in a small arena.
        Console.WriteLine($"//   heap {GC.GetTotalMemory(true) / 1024.0 / arena.Enemies.Length:0.0} KB per enemy, {objects / (double)arena.Enemies.Length:0.0} objects per enemy");
        long pushed = 0, posChanged = 0, rotChanged = 0; double pushSum = 0;
        var pos0 = new Dictionary<NavAgent, (System.Numerics.Vector3, System.Numerics.Quaternion)>();
        long moving = 0, settled = 0, arrived = 0, held = 0, transforms = 0;
        var bands = new int[8];
        var bandMoving = new int[8];
        var before = new Dictionary<NavAgent, int>();
        for (int f = 0; f < frames; f++)
        {
            foreach (var a in nav.Agents) { before[a] = a.Transform.Version; pos0[a] = (a.Transform.Position, a.Transform.Rotation); }
            arena.Frame();
            foreach (var a in nav.Agents)
            {
                bool mv = a.CurrentVelocity.LengthSquared() > 0.05f * 0.05f;
                if (mv) moving++;
                if (a.Settled) settled++;
                if (a.Push != System.Numerics.Vector3.Zero) { pushed++; pushSum += a.Push.Length(); }
                if (pos0[a].Item1 != a.Transform.Position) posChanged++;
                if (pos0[a].Item2 != a.Transform.Rotation) rotChanged++;
                if (a.Arrived) arrived++;
                if (a.HeldFor > 0f) held++;
                if (before.TryGetValue(a, out int v) && v != a.Transform.Version) transforms++;
                if (f == frames - 1)
                {
                    // Taken on the last frame only: 13 m from the centre gives 13 / 4 = 3, the 12m
                    // band, and the last band holds everything from 28 m out.
                    int b = Math.Min(7, (int)(MathF.Sqrt(a.GroundPosition.X * a.GroundPosition.X + a.GroundPosition.Z * a.GroundPosition.Z) / 4f));
                    bands[b]++;
                    if (mv) bandMoving[b]++;
                }
            }
        }
        // The tallies are agent-frames: 6,000 moving over 300 frames prints as 20.
        double per = frames;
        var phases = Core.FramePhaseProbe.Attach(arena.World);
        for (int f = 0; f < frames; f++) arena.Frame();
        // Drops the frames run since attaching, so only the ones after this are printed.
        phases.Reset();
        for (int f = 0; f < frames * 2; f++) arena.Frame();
        phases.Print(Console.Out);
        Console.WriteLine($"//   per frame: moving {moving / per:0}, settled {settled / per:0}, arrived {arrived / per:0}, held {held / per:0}, transforms changed {transforms / per:0} (position {posChanged / per:0}, rotation {rotChanged / per:0}), pushed {pushed / per:0} by {pushSum / Math.Max(1, pushed) * 1000:0.00} mm");
        Console.WriteLine("//   by 4 m band (count/moving): " + string.Join(" ", bands.Select((c, i) => $"{i * 4}m:{c}/{bandMoving[i]}")));
    }
}
