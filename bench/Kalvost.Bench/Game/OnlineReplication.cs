/*
 * Measures what networking costs one peer by running a server and eight worlds inside one process,
 * with the worlds' frames all run on the calling thread. Run builds the room through Room, warms
 * it up with Pace, then times the first world's frame alone while the others advance outside the
 * timed span. Room makes each world with Peer and leans on Pace to drive them until a condition
 * holds. Dispatch comes after the frame figures because it needs a live session and a player's
 * view. The server has to be started first, since every peer is given its port.
 */
using System.Diagnostics;
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Net;
using Kalvost.Net.Protocol;
using Kalvost.Networking;
using Kalvost.Server;

namespace Kalvost.Bench.Game;

/// <summary>
/// `online-replication`: eight players in one room on a loopback server, each in its own world,
/// paced at 60 frames a second. Prints one peer's frame cost and bytes allocated per frame with seven
/// copies to follow, the bytes one player sends per second against its raw state, and a call
/// dispatched through the network layer against calling the method directly.
/// </summary>
public static class OnlineReplication
{
    private const int Players = 8;

    public static int Run(string[] args)
    {
        _ = args;
        using var server = new RoomServer(new ServerSettings { LogSink = _ => { } });
        server.Start(0);
        var (worlds, avatars) = Room(server, Players, "Bench", i => new Vector3(i * 2f, 0, 0));
        // With no condition to wait for, Pace runs all 180 frames, 3 s at 60 a second, and does
        // not throw at the end.
        Pace(worlds, 180, null, avatars); // warm up: every copy has state and bones

        var client0 = worlds[0].W.GetSystem<NetSession>()!.Client;
        // Read after the warm-up so that the traffic of connecting, joining and instantiating
        // stays out of the rate.
        var sent0 = client0.TrafficTotals.BytesSent;
        long bytes = 0, ticks = 0;
        const int frames = 600;
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            Move(avatars, f);
            // The seven other worlds run before the clock and the allocation counter are read, so
            // their work is not charged to the measured peer.
            for (int i = 1; i < worlds.Count; i++) worlds[i].W.RunFrame(1 / 60.0);
            // This counter covers the current thread only, so what other threads allocate is left
            // out of the figure.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            worlds[0].W.RunFrame(1 / 60.0);
            ticks += Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            // Idling until the frame is due falls outside ticks but inside sw, so the frame cost
            // excludes it and the send rate includes it.
            Wait(sw, f + 1);
        }
        // Real elapsed time, about 10 s for 600 frames and more if frames overran, so the bytes
        // per second stay right when the pace slips.
        double seconds = sw.Elapsed.TotalSeconds;
        long sent = client0.TrafficTotals.BytesSent - sent0;
        var sync = avatars[0].GetComponent<NET_SyncPlayer>()!;
        int raw = 12 + 16;
        // A Bool parameter counts 1 byte and any other kind 4, so three Bools and two others give
        // 28 + 3 + 8 = 39.
        foreach (var p in sync.animParams) raw += p.Kind == Kalvost.Engine.Animation.AnimatorParameterType.Bool ? 1 : 4;
        Console.WriteLine($"online-replication: {Players} players, one peer with {Players - 1} copies, {frames} frames at 60/s");
        Console.WriteLine($"  peer frame: {ticks * 1000.0 / Stopwatch.Frequency / frames:F3} ms mean, {bytes / (double)frames:F1} B allocated per frame");
        Console.WriteLine($"  one player sends {sent / seconds:F0} B/s (state at {client0.SendRate}/s with {sync.animParams.Count} animator parameters, bones every 6th step, pings; UDP payload with headers)");
        Console.WriteLine($"  raw state {raw} B per update = {raw * client0.SendRate} B/s at the send rate; bones {4 * 16} B raw per message");
        Dispatch(worlds[0].W, sync);
        // Sessions are closed while the server is still up; its using declaration disposes it only
        // when Run returns.
        foreach (var (w, _) in worlds) w.GetSystem<NetSession>()?.Dispose();
        return 0;
    }

    private static void Dispatch(World w, NET_SyncPlayer sync)
    {
        var client = w.GetSystem<NetSession>()!.Client;
        var view = sync.View!;
        // to the master client, run here: written, parsed and dispatched through the layer, nothing sent
        const int n = 200_000;
        // A thousand untimed calls first, so that first-use work such as JIT compilation stays out
        // of the figures.
        for (int i = 0; i < 1000; i++) view.BeginRpc("SetLayerWeight", CallTarget.MasterClient).Add(0).Add(1f).Send();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) view.BeginRpc("SetLayerWeight", CallTarget.MasterClient).Add(0).Add(1f).Send();
        long layer = Stopwatch.GetTimestamp() - t0;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
        // Built once before the clock restarts, so the direct loop pays for the calls and not for
        // this object.
        var info = new Kalvost.Networking.NetCallInfo(view.OwnerActor, 0, view.ViewId, CallTarget.MasterClient);
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) sync.SetLayerWeight(0, 1f, info);
        long direct = Stopwatch.GetTimestamp() - t0;
        // Ticks become nanoseconds per call: 0.1 s for the loop is 1e8 ns over 200,000 calls, or
        // 500 ns.
        double nsLayer = layer * 1e9 / Stopwatch.Frequency / n, nsDirect = direct * 1e9 / Stopwatch.Frequency / n;
        Console.WriteLine($"  call through the layer {nsLayer:F0} ns ({allocated / (double)n:F1} B), direct {nsDirect:F0} ns: ratio {nsLayer / nsDirect:F1} (master={client.IsMasterClient})");
    }

    internal static void Move(List<GameObject> avatars, int f)
    {
        // Starts at 1, so the first world's own player is never moved here and its traffic is that
        // of a player standing still.
        for (int i = 1; i < avatars.Count; i++)
        {
            // Each player circles its own spot at radius 1, one radian ahead of the one before, so
            // no two are at the same phase.
            float a = f * 0.02f + i;
            avatars[i].Transform.Position = new Vector3(i * 2f + MathF.Sin(a), 0, MathF.Cos(a));
            avatars[i].Transform.Rotation = MathUtil.Euler(0, a * 30f, 0);
        }
    }

    internal static void Pace(List<(World W, NET_NetworkManager Nm)> worlds, int frames, Func<bool>? until, List<GameObject>? moving = null)
    {
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            if (moving is not null) Move(moving, f);
            foreach (var (w, _) in worlds) w.RunFrame(1 / 60.0);
            // Tested after every world has run its frame and before the wait, so a met condition
            // returns without idling.
            if (until?.Invoke() == true) return;
            Wait(sw, f + 1);
        }
        if (until is not null) throw new InvalidOperationException("the room did not come together");
    }

    internal static void Wait(Stopwatch sw, int frame)
    {
        // Due times count from the stopwatch's start, not from the last frame: frame 30 is due at
        // 0.5 s, and a late frame shortens the next wait instead of shifting the schedule.
        double due = frame / 60.0;
        while (sw.Elapsed.TotalSeconds < due) Thread.SpinWait(200);
    }

    /// <summary>
    /// <paramref name="players"/> peers on the server, the first making room <paramref name="room"/> and the
    /// rest joining it, paced until all are in; each then picks a team (alternating) and makes its player
    /// at <paramref name="place"/>(index).
    /// </summary>
    internal static (List<(World W, NET_NetworkManager Nm)> Worlds, List<GameObject> Avatars) Room(RoomServer server, int players, string room, Func<int, Vector3> place)
    {
        var worlds = new List<(World W, NET_NetworkManager Nm)>();
        for (int i = 0; i < players; i++) worlds.Add(Peer(server.Port, "p" + i));
        worlds[0].Nm.maxPlayerPerRoom = (byte)players;
        worlds[0].Nm.CreateRoom(room);
        // The rest may join only once the room's maker counts itself inside.
        Pace(worlds, 120, () => worlds[0].Nm.GetPlayerCount() == 1);
        for (int i = 1; i < players; i++) worlds[i].Nm.JoinRoom(room);
        Pace(worlds, 600, () => worlds.TrueForAll(x => x.Nm.GetPlayerCount() == players));
        var avatars = new List<GameObject>();
        foreach (var (w, nm) in worlds)
        {
            // The count is the current player's index until Add runs, so it picks the team (1, 2,
            // 1, 2...) and the place below alike.
            nm.lobbyController!.TeamSelectionB(1 + avatars.Count % 2);
            avatars.Add(w.GetOrAddSystem<NetworkObjects>().Instantiate(NetPlayerPrefab.Name, place(avatars.Count), Quaternion.Identity)!);
        }
        // Ready only when each world holds all the players, its own and its copies of the others.
        Pace(worlds, 600, () => worlds.TrueForAll(x => x.W.FindObjectsOfType<NET_SyncPlayer>().Length == players));
        return (worlds, avatars);
    }

    internal static (World, NET_NetworkManager) Peer(int port, string name)
    {
        var w = new World();
        GameTags.Register(w);
        GameLayers.Register(w);
        GamePrefabs.Register(w.Resources);
        w.Scenes.Add(new Kalvost.Engine.Scenes.SceneDefinition("Ground", ctx => Props.Ground(ctx, 60f, Color.Gray)));
        w.Scenes.LoadScene(0);
        var session = w.GetOrAddSystem<NetSession>();
        session.Settings.Port = port;
        session.Settings.Nickname = name;
        var go = w.CreateObject("NetworkManager");
        // Every world gives its manager the same view id, so a call sent to that view finds its
        // counterpart in the other worlds.
        go.AddComponent<NetView>(v => v.sceneViewId = LobbyController.ViewId);
        var lobby = go.AddComponent<LobbyController>(l =>
        {
            // Four places a side match the eight players that Room splits evenly between the
            // teams.
            for (int i = 0; i < 4; i++) { l.TeamA.Add(new TeamPlayerDetail()); l.TeamB.Add(new TeamPlayerDetail()); }
        });
        var nm = go.AddComponent<NET_NetworkManager>();
        _ = lobby;
        return (w, nm);
    }
}
