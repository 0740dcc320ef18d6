/*
 * Checks how the server caps and expires connections: a limit per address, a deadline for the
 * first valid message and an idle deadline. Harness clients cover the cap, while the two timeout
 * tests need a peer that can stay silent, so QuietPeer talks to LiteNetLib directly. In those two
 * tests the server reads a clock the test owns and its housekeeping interval is very long, so a
 * deadline is judged when the test moves the clock and calls HousekeepNow. QuietPeer's events fire
 * only while it is polled, which Until does from inside the harness's pump.
 */
using System.Net;
using Kalvost.Net.Protocol;
using LiteNetLib;

namespace Kalvost.Net.Tests;

/// <summary>Per-address connection limit, handshake and idle timeouts.</summary>
public sealed class ConnectionLimitTests
{
    /// <summary>A bare connection that completes the handshake and then sends only what the test tells it to.</summary>
    private sealed class QuietPeer : IDisposable
    {
        private readonly EventBasedNetListener _listener = new();
        private readonly NetManager _net;

        public QuietPeer(int port)
        {
            _listener.PeerDisconnectedEvent += (_, info) =>
            {
                Disconnected = true;
                // Cause stays null when the disconnect carries no data, so a test can tell a
                // reason stated by the server from a bare drop.
                if (info.AdditionalData.AvailableBytes > 0) Cause = (DisconnectCause)info.AdditionalData.GetByte();
            };
            _listener.PeerConnectedEvent += _ => Connected = true;
            _listener.NetworkReceiveEvent += (_, reader, _, _) =>
            {
                // Peeking leaves the reader untouched, and an empty message is skipped because it
                // has no byte to peek at.
                if (reader.AvailableBytes > 0 && reader.PeekByte() == (byte)ServerOp.Pong) Pongs++;
                reader.Recycle();
            };
            // LiteNetLib sends only on channels below this count, so it must cover the channel
            // Ping uses.
            _net = new NetManager(_listener) { ChannelsCount = NetChannels.Count };
            _net.Start();
            var w = new WireWriter();
            // The handshake travels as the data of the connection request, so its application id
            // and version must be ones the server accepts or the peer never connects.
            new Handshake("kalvost", "1.0", "quiet", string.Empty).Write(w);
            Peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), w.WrittenSpan.ToArray())!;
        }

        public NetPeer Peer { get; }
        public bool Connected { get; private set; }
        public bool Disconnected { get; private set; }
        public DisconnectCause? Cause { get; private set; }
        public int Pongs { get; private set; }

        public void Poll() => _net.PollEvents();

        public void Ping()
        {
            var w = new WireWriter();
            w.WriteByte((byte)ClientOp.Ping);
            w.WriteDouble(0);
            Peer.Send(w.WrittenSpan, NetChannels.Reliable, DeliveryMethod.ReliableOrdered);
        }

        public void Dispose() => _net.Stop();
    }

    /// <summary>
    /// Polls the peer before each look at the condition, so flags set by its events are current
    /// when they are tested.
    /// </summary>
    private static void Until(NetHarness h, QuietPeer p, Func<bool> condition, string what) =>
        h.PumpUntil(() => { p.Poll(); return condition(); }, what);

    [Fact]
    public void One_address_holds_at_most_its_limit_of_connections_and_a_freed_slot_is_taken_again()
    {
        // The clients here connect over loopback, so the exemption has to be off for the limit of
        // 3 to apply.
        using var h = new NetHarness(s => { s.MaxConnectionsPerAddress = 3; s.ExemptLoopback = false; });
        var first = Enumerable.Range(0, 3).Select(i => h.Connected($"p{i}").Client).ToList();
        var extra = h.NewClient("extra");
        var rec = new Recorder(extra);
        Assert.True(extra.Connect());
        h.PumpUntil(() => rec.Disconnected is not null, "extra refused");
        Assert.Equal(DisconnectCause.MaxConnectionsReached, rec.Disconnected);
        Assert.Contains("too many connections from one address (3)", extra.LastDisconnectMessage);
        Assert.All(first, c => Assert.True(c.IsConnected));

        first[0].Disconnect();
        // The server has to drop its count from 3 to 2 before the retry, or the extra client could
        // still meet a full address.
        h.PumpUntil(() => h.Server.ConnectionCount == 2, "slot freed");
        Assert.True(extra.Connect());
        h.PumpUntil(() => extra.IsConnected, "extra admitted");
    }

    [Fact]
    public void Loopback_is_exempt_only_when_the_flag_says_so()
    {
        using var h = new NetHarness(s => s.MaxConnectionsPerAddress = 2);
        // Five connections against a limit of 2 get in only because loopback is exempt here.
        var clients = Enumerable.Range(0, 5).Select(i => h.Connected($"p{i}").Client).ToList();
        Assert.All(clients, c => Assert.True(c.IsConnected));
        Assert.Equal(5, h.Server.ConnectionCount);
    }

    [Fact]
    public void A_connection_that_never_sends_a_valid_message_is_dropped_after_the_handshake_timeout()
    {
        double now = 0;
        using var h = new NetHarness(s =>
        {
            // Volatile access on both sides lets a server thread see the clock values the test
            // writes.
            s.Clock = () => Volatile.Read(ref now);
            s.HousekeepingIntervalMs = 100_000;
            s.HandshakeTimeoutSeconds = 10;
        });
        using var quiet = new QuietPeer(h.Server.Port);
        Until(h, quiet, () => quiet.Connected && h.Server.ConnectionCount == 1, "quiet peer connected");
        // 9.9 s is just inside the 10 s deadline and must keep the connection; 10.1 s is just past
        // it and must drop it.
        Volatile.Write(ref now, 9.9);
        h.Server.HousekeepNow();
        Assert.Equal(1, h.Server.ConnectionCount);
        Volatile.Write(ref now, 10.1);
        h.Server.HousekeepNow();
        Until(h, quiet, () => quiet.Disconnected, "quiet peer dropped");
        Assert.Equal(DisconnectCause.Timeout, quiet.Cause);
        Assert.True(h.ServerLogged("no valid message within 10 s of connecting"));
    }

    [Fact]
    public void A_connection_silent_past_the_idle_timeout_is_dropped_while_a_pinging_one_stays()
    {
        double now = 0;
        using var h = new NetHarness(s =>
        {
            s.Clock = () => Volatile.Read(ref now);
            s.HousekeepingIntervalMs = 100_000;
            s.IdleTimeoutSeconds = 30;
        });
        // The honest client runs on the same clock, so its own timing moves with the test's steps.
        var (honest, _) = h.Connected("honest", s => s.Clock = () => Volatile.Read(ref now));
        using var quiet = new QuietPeer(h.Server.Port);
        Until(h, quiet, () => quiet.Connected && h.Server.ConnectionCount == 2, "quiet peer connected");
        // the server answers after it has heard the peer, so the clock may move on from here; the
        // answer is unreliable, so the ping goes again now and then until one comes back
        var sincePing = System.Diagnostics.Stopwatch.StartNew();
        quiet.Ping();
        Until(h, quiet, () =>
        {
            if (quiet.Pongs == 0 && sincePing.ElapsedMilliseconds > 100) { quiet.Ping(); sincePing.Restart(); }
            return quiet.Pongs > 0;
        }, "quiet peer's ping answered");

        // the honest client speaks every 5 s (its pings, and a reliable nickname so nothing can be lost); the quiet one never again
        for (int t = 5; t <= 35; t += 5)
        {
            Volatile.Write(ref now, t);
            // Read before the nickname changes, so the wait below ends only on a packet counted
            // after this point. Housekeeping then runs once the server has heard something at time
            // t.
            long before = Interlocked.Read(ref h.Server.Stats.PacketsReceived);
            honest.Nickname = $"honest{t}";
            h.PumpUntil(() => Interlocked.Read(ref h.Server.Stats.PacketsReceived) > before, $"honest client heard at {t} s");
            h.Server.HousekeepNow();
            if (t <= 30) Assert.False(quiet.Disconnected);
        }
        // The quiet peer was last heard at clock 0, so the pass at 35 s finds it silent for longer
        // than 30 s, while the honest client has just spoken.
        Until(h, quiet, () => quiet.Disconnected, "quiet peer dropped");
        Assert.Equal(DisconnectCause.Timeout, quiet.Cause);
        Assert.True(h.ServerLogged("no valid message for 30 s"), string.Join("\n", h.ServerLines));
        Assert.True(honest.IsConnected);
    }
}
