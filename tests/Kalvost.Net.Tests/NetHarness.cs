/*
 * Runs a real server and in-process clients over loopback, so tests exercise the actual network
 * path. The constructor starts the server, and NewClient points each client at its port and adds
 * it to the list that both pump methods service and Dispose clears up. Tests act on a client, then
 * pump until the effect shows. Connected, InNewRoom and Joined build on those steps and hand back
 * a client together with the recorder of its notifications.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;
using Kalvost.Server;

namespace Kalvost.Net.Tests;

/// <summary>A real server on loopback and any number of clients in this process, stepped by polling.</summary>
public sealed class NetHarness : IDisposable
{
    private readonly List<NetClient> _clients = new();

    public NetHarness(Action<ServerSettings>? configure = null)
    {
        // ServerLines is filled by its property initializer, which runs before this body, so its
        // Enqueue can be bound here. The configure callback runs afterwards and can override these
        // values.
        var settings = new ServerSettings { LogSink = ServerLines.Enqueue, HousekeepingIntervalMs = 10, NetThreads = 3, ExemptLoopback = true };
        configure?.Invoke(settings);
        Server = new RoomServer(settings);
        // Port 0 asks for a free port; NewClient reads the one chosen from Server.Port.
        Server.Start(0);
    }

    public RoomServer Server { get; }
    public ConcurrentQueue<string> ServerLines { get; } = new();
    public ConcurrentQueue<string> ClientLines { get; } = new();

    public bool ServerLogged(string fragment) => ServerLines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public NetClient NewClient(string nickname = "", Action<NetClientSettings>? configure = null)
    {
        var s = new NetClientSettings { Port = Server.Port, Nickname = nickname, Log = l => ClientLines.Enqueue($"[{nickname}] {l}") };
        configure?.Invoke(s);
        var c = new NetClient(s);
        _clients.Add(c);
        return c;
    }

    /// <summary>Services every client until the condition holds; fails the test after the bound.</summary>
    public void PumpUntil(Func<bool> condition, string what, int timeoutMs = 5000)
    {
        var sw = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (true)
        {
            // Servicing comes before the test, so input already waiting counts. The condition is
            // also checked ahead of the clock, so a late success still passes.
            foreach (var c in _clients) c.Service();
            if (condition()) return;
            if (sw.ElapsedMilliseconds > timeoutMs) throw new Xunit.Sdk.XunitException($"timed out waiting for: {what}\nserver log:\n{string.Join("\n", ServerLines.TakeLast(20))}\nclient log:\n{string.Join("\n", ClientLines.TakeLast(20))}");
            // A threshold of -1 keeps SpinWait from sleeping a millisecond; resetting the count
            // later returns it to short spins.
            spin.SpinOnce(sleep1Threshold: -1);
            if (spin.Count > 50) spin.Reset();
        }
    }

    /// <summary>Services every client for a short while, for checks that something does NOT arrive.</summary>
    public void PumpFor(int milliseconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < milliseconds)
        {
            foreach (var c in _clients) c.Service();
            Thread.Yield();
        }
    }

    public (NetClient Client, Recorder Events) Connected(string nickname = "", Action<NetClientSettings>? configure = null)
    {
        var c = NewClient(nickname, configure);
        var rec = new Recorder(c);
        Assert.True(c.Connect());
        // A true result from Connect does not mean connected, so the state is awaited.
        PumpUntil(() => c.State == ClientState.ConnectedToMaster, $"{nickname} connected");
        return (c, rec);
    }

    public (NetClient Client, Recorder Events) InNewRoom(string room, RoomOptions? options = null, string nickname = "host")
    {
        var (c, rec) = Connected(nickname);
        Assert.True(c.CreateRoom(room, options ?? new RoomOptions { MaxPlayers = 8 }));
        PumpUntil(() => c.InRoom, $"{nickname} created {room}");
        return (c, rec);
    }

    public (NetClient Client, Recorder Events) Joined(string room, string nickname)
    {
        var (c, rec) = Connected(nickname);
        Assert.True(c.JoinRoom(room));
        PumpUntil(() => c.InRoom, $"{nickname} joined {room}");
        return (c, rec);
    }

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        Server.Dispose();
    }
}
