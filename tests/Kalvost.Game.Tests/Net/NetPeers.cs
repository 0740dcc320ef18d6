using System.Diagnostics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Net;
using Kalvost.Server;

namespace Kalvost.Game.Tests.Net;

/// <summary>A real room server on loopback and game worlds (peers) that talk to it, stepped frame by frame.</summary>
public sealed class NetPeers : IDisposable
{
    private readonly List<HeadlessHost> _hosts = new();

    public NetPeers() : this(null) { }

    /// <summary>With <paramref name="settings"/> adjusted (for example rate limits of runs faster than real time).</summary>
    public NetPeers(Action<ServerSettings>? settings)
    {
        var s = new ServerSettings { LogSink = _ => { } };
        settings?.Invoke(s);
        Server = new RoomServer(s);
        Server.Start(0);
    }

    public RoomServer Server { get; }

    /// <summary>More for the arena scene of every peer made after it is set (pickups, for example).</summary>
    public Action<Kalvost.Engine.World>? ArenaExtras { get; set; }

    /// <summary>A new peer whose world holds a manager on a persistent object, like the lobby scene builds it.</summary>
    public (HeadlessHost Host, NET_NetworkManager Manager, List<string> Statuses) Peer(string nickname, string gameVersion = "1.0")
    {
        var host = new HeadlessHost();
        GameTags.Register(host.World);
        // solid ground, so characters stand where their owners put them
        host.World.Scenes.Add(new SceneDefinition("Lobby", ctx => Kalvost.Game.Content.Props.Ground(ctx, 60f, Kalvost.Engine.Mathematics.Color.Gray)));
        host.World.Scenes.Add(new SceneDefinition("Arena", ctx =>
        {
            ctx.CreateObject("arena-marker");
            ArenaExtras?.Invoke(ctx.World);
        }));
        host.World.Scenes.LoadScene(0);
        var session = host.World.GetOrAddSystem<NetSession>();
        session.Settings.Port = Server.Port;
        session.Settings.Nickname = nickname;
        var statuses = new List<string>();
        var go = host.World.CreateObject("NetworkManager");
        go.AddComponent<Kalvost.Networking.NetView>(v => v.sceneViewId = LobbyController.ViewId);
        var myTeam = go.AddComponent<MyTeamID>();
        go.AddComponent<LobbyController>(l =>
        {
            l.myTeamID = myTeam;
            for (int i = 0; i < 4; i++)
            {
                l.TeamA.Add(new TeamPlayerDetail());
                l.TeamB.Add(new TeamPlayerDetail());
            }
        });
        var manager = go.AddComponent<NET_NetworkManager>(m => m._gameVersion = gameVersion);
        manager.StatusChanged += statuses.Add;
        _hosts.Add(host);
        return (host, manager, statuses);
    }

    /// <summary>A world with only a networking client (no manager) connected and in the room of this name (created if absent).</summary>
    public HeadlessHost World(string nickname, string room, Action<Kalvost.Engine.World>? setup = null)
    {
        var host = new HeadlessHost();
        GameTags.Register(host.World);
        setup?.Invoke(host.World);
        var session = host.World.GetOrAddSystem<NetSession>();
        session.Settings.Port = Server.Port;
        session.Settings.Nickname = nickname;
        _hosts.Add(host);
        var c = session.Client;
        c.Connect();
        StepUntil(() => c.IsConnected, nickname + " connected");
        bool tried = false;
        var listener = new RoomFallback(() => tried = true);
        c.AddListener(listener);
        c.JoinRoom(room);
        StepUntil(() => c.InRoom || tried, nickname + " answered");
        if (!c.InRoom)
        {
            c.CreateRoom(room);
            StepUntil(() => c.InRoom, nickname + " in room " + room);
        }
        c.RemoveListener(listener);
        return host;
    }

    private sealed class RoomFallback(Action failed) : Kalvost.Net.Client.INetClientListener
    {
        public void OnJoinRoomFailed(short returnCode, string message) => failed();
    }

    /// <summary>
    /// A peer in <paramref name="room"/> (joined, or made when it does not exist yet) registered in
    /// <paramref name="team"/>; room for eight, as a 4-against-4 match needs.
    /// </summary>
    internal TeamPeer JoinTeam(string room, string name, int team, Action<Kalvost.Engine.World>? setup = null)
    {
        var (host, nm, _) = Peer(name);
        GamePrefabs.Register(host.World.Resources);
        setup?.Invoke(host.World);
        nm.maxPlayerPerRoom = 8;
        bool failed = false;
        nm._customNetworkEvents._roomEvents._onJoinRoomFailed.AddListener(() => failed = true);
        nm.JoinRoom(room);
        StepUntil(() => nm.GetPlayerCount() > 0 || failed, name + " answered");
        if (failed)
        {
            nm.CreateRoom(room);
            StepUntil(() => nm.GetPlayerCount() > 0, name + " in the room");
        }
        var p = new TeamPeer(host, nm);
        if (team != 1 || !p.Client.IsMasterClient) p.Lobby.TeamSelectionB(team);
        StepUntil(() => p.Lobby.TeamOf(p.Actor) == team, name + " registered");
        return p;
    }

    /// <summary>
    /// Steps every peer until the condition holds (bounded by real time, since the server runs on its own thread;
    /// the bound is a hang guard, generous because a loaded machine can take seconds over loopback).
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int timeoutMs = 20000)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            foreach (var h in _hosts) h.Step();
            if (sw.ElapsedMilliseconds > timeoutMs) throw new Xunit.Sdk.XunitException("timed out waiting for: " + what);
            Thread.Yield();
        }
    }

    /// <summary>The copy of view <paramref name="viewId"/> on <paramref name="peer"/>, once it has arrived and run a frame of its own.</summary>
    public Kalvost.Networking.NetView CopyOf(HeadlessHost peer, int viewId, string what = "the copy")
    {
        var objects = peer.World.GetOrAddSystem<Kalvost.Networking.NetworkObjects>();
        StepUntil(() => objects.Find(viewId) is not null, what);
        peer.Step();
        return objects.Find(viewId)!;
    }

    public void Dispose()
    {
        foreach (var h in _hosts) h.World.GetSystem<NetSession>()?.Dispose();
        Server.Dispose();
    }
}
