using System.Diagnostics;
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Game.Content;
using Kalvost.Game.Net;
using Kalvost.Server;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Bench.Game;

/// <summary>
/// `net-characters`: eight networked characters in one room on a loopback server, one world each,
/// paced at 60 frames a second. Prints one peer's frame cost and allocation (its own character and
/// seven copies, all of the networked character classes) standing, then fighting: the owner jumps,
/// rolls and strikes a copy (a hit sent to its owner) on a fixed rhythm, and is struck back.
/// </summary>
public static class NetCharacters
{
    private const int Players = 8;

    public static int Run(string[] args)
    {
        _ = args;
        using var server = new RoomServer(new ServerSettings { LogSink = _ => { } });
        server.Start(0);
        var (worlds, avatars) = OnlineReplication.Room(server, Players, "Characters", i => new Vector3(i * 2f, 0, 0));
        var mine = avatars.ConvertAll(a => a.GetComponent<NET_ThirdPersonController>()!);
        OnlineReplication.Pace(worlds, 180, null);

        Console.WriteLine($"net-characters: {Players} networked characters, one peer with its own and {Players - 1} copies, 60 frames a second");
        Offline();
        Measure("standing", worlds, mine, fight: false);
        // the first fight pays for compiling the hit's path once: it is run, then measured again
        Measure("fighting", worlds, mine, fight: true, report: false);
        Measure("fighting", worlds, mine, fight: true);
        foreach (var (w, _) in worlds) w.GetSystem<NetSession>()?.Dispose();
        return 0;
    }

    /// <summary>The same eight characters in a world of their own, outside any room: the character classes without the network layer.</summary>
    private static void Offline()
    {
        var (w, _) = OnlineReplication.Peer(0, "offline");
        var chars = new List<NET_ThirdPersonController>();
        for (int i = 0; i < Players; i++)
        {
            var go = NetPlayerPrefab.Prefab.Build(w);
            go.Transform.Position = new Vector3(i * 2f, 0, 0);
            chars.Add(go.GetComponent<NET_ThirdPersonController>()!);
        }
        for (int f = 0; f < 120; f++) w.RunFrame(1 / 60.0);
        const int frames = 2000;
        long bytes = 0, ticks = 0;
        for (int f = 0; f < frames; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            w.RunFrame(1 / 60.0);
            ticks += Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Console.WriteLine($"  offline (no room, same {Players} characters): frame {ticks * 1000.0 / Stopwatch.Frequency / frames:F3} ms mean, {bytes / (double)frames:F1} B allocated per frame");
    }

    private static void Measure(string label, List<(World W, NET_NetworkManager Nm)> worlds, List<NET_ThirdPersonController> mine, bool fight, bool report = true)
    {
        const int frames = 600;
        var w0 = worlds[0].W;
        NET_ThirdPersonController? copyOfOne = null;
        foreach (var c in w0.FindObjectsOfType<NET_ThirdPersonController>())
            if (c.orvixView is { IsMine: false } v && v.OwnerActor == mine[1].orvixView!.OwnerActor) copyOfOne = c;
        var record = new DamageRecord(10f);
        long bytes = 0, ticks = 0, hitBytes = 0;
        int hits = 0;
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            if (fight)
            {
                // both sides lose a point of health a hit: keep them alive for the whole run
                if (f % 30 == 0) { mine[0].CurrentHealth = mine[0].MaxHealth; mine[1].CurrentHealth = mine[1].MaxHealth; }
                if (f % 20 == 5) mine[1].GetComponent<MeleeCombatInput>()!.OnReceiveAttack(record, null); // struck on its own peer
            }
            for (int i = 1; i < worlds.Count; i++) worlds[i].W.RunFrame(1 / 60.0);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            if (fight)
            {
                if (f % 60 == 0) mine[0].Jump();
                if (f % 60 == 30) mine[0].Roll();
                if (f % 20 == 10 && copyOfOne is not null)
                {
                    long h0 = GC.GetAllocatedBytesForCurrentThread();
                    copyOfOne.GetComponent<MeleeCombatInput>()!.OnReceiveAttack(record, mine[0].GetComponent<MeleeManager>());
                    hitBytes += GC.GetAllocatedBytesForCurrentThread() - h0;
                    hits++;
                }
            }
            w0.RunFrame(1 / 60.0);
            ticks += Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            OnlineReplication.Wait(sw, f + 1);
        }
        if (!report) return;
        double ms = ticks * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine($"  {label}: peer frame {ms:F3} ms mean (goal < 1 ms), {bytes / (double)frames:F1} B allocated per frame (goal 0 B)"
            + (hits > 0 ? $"; a hit landing on a copy allocates {hitBytes / hits} B (its handling there and the call to the owner)" : ""));
    }
}
