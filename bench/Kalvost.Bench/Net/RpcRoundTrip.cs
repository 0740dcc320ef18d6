/*
 * Sends one small message at a time over loopback and times its way out and back, first through a
 * bare LiteNetLib echo, then through a room server, and prints medians, 99th percentiles and
 * ratios. Run takes the two measurements in turn over four blocks and pools the samples of each.
 * RawEcho and ThroughServer build a server and a client of their own, wait for the connection,
 * then send and spin until a reply counter moves. The next message leaves only after the last has
 * returned, so the figures show latency, not throughput.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Kalvost.Net.Client;
using Kalvost.Net.Diagnostics;
using Kalvost.Net.Protocol;
using Kalvost.Server;
using LiteNetLib;

namespace Kalvost.Bench.Net;

/// <summary>
/// Round trip of a call through the room server against a bare LiteNetLib echo, same run, same
/// loopback, both polled by the caller: `dotnet run -c Release --project bench/Kalvost.Bench -- net-rtt`.
/// </summary>
public static class RpcRoundTrip
{
    public static int Run(string[] args)
    {
        int count = NetLoad.Arg(args, "--count", 5000);
        NetLibLog.Install(static _ => { });
        var raw = new List<double>();
        var ours = new List<double>();
        // Taking turns spreads any slow drift of the machine over both sides instead of loading it
        // onto one.
        for (int block = 0; block < 4; block++)
        {
            // The first 200 trips of a block are dropped as warm-up. With the default 5000, a
            // block makes 1450 trips and keeps 1250, so four blocks give 5000 samples.
            raw.AddRange(RawEcho(count / 4 + 200).Skip(200));
            ours.AddRange(ThroughServer(count / 4 + 200).Skip(200));
        }
        raw.Sort();
        ours.Sort();
        // Reads a quantile by index from a list that must already be sorted and hold at least one
        // sample. With 5000 samples, 0.5 reads index 2500 and 0.99 reads 4950; the Min keeps a q
        // of 1 inside the list.
        double Q(List<double> l, double q) => l[Math.Min(l.Count - 1, (int)(q * l.Count))];
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"net-rtt: {raw.Count} round trips each, ReliableOrdered, loopback");
        Console.WriteLine(string.Create(inv, $"  raw LiteNetLib echo: median {Q(raw, 0.5):F1} µs, p99 {Q(raw, 0.99):F1} µs"));
        Console.WriteLine(string.Create(inv, $"  call through the room server (AllViaServer back to the caller): median {Q(ours, 0.5):F1} µs, p99 {Q(ours, 0.99):F1} µs"));
        Console.WriteLine(string.Create(inv, $"  ratio: median {Q(ours, 0.5) / Q(raw, 0.5):F2}x, p99 {Q(ours, 0.99) / Q(raw, 0.99):F2}x"));
        return 0;
    }

    /// <summary>
    /// Serves both ends of the raw echo: the end whose Manager is set and raises unsynced events
    /// sends data back, the other only counts it.
    /// </summary>
    private sealed class EchoListener : INetEventListener
    {
        /// <summary>
        /// Set for the server alone; the client's stays null, which is what sends its packets to
        /// the counting branch.
        /// </summary>
        public NetManager? Manager;
        public int Replies;

        public void OnPeerConnected(NetPeer peer) { }
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) { }
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            if (Manager is { } m && m.IsRunning && Manager.UnsyncedEvents)
            {
                // The reply must go out within this callback, because AutoRecycle takes the reader
                // back once it returns.
                peer.Send(reader.GetRemainingBytesSpan(), 0, DeliveryMethod.ReliableOrdered);
                // Wakes the manager's update at once; otherwise the reply would wait for the next
                // update tick and the tick would dominate the time.
                m.TriggerUpdate();
            }
            else Replies++;
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnConnectionRequest(ConnectionRequest request) => request.Accept();
        public void OnMessageDelivered(NetPeer peer, object userData) { }
        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }

    private static List<double> RawEcho(int n)
    {
        var serverListener = new EchoListener();
        // With UnsyncedEvents the server answers from the library's own thread, so nobody has to
        // poll it while the caller spins on the client.
        var server = new NetManager(serverListener) { UnsyncedEvents = true, AutoRecycle = true, ChannelsCount = 2 };
        serverListener.Manager = server;
        server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        var clientListener = new EchoListener();
        var client = new NetManager(clientListener) { AutoRecycle = true, ChannelsCount = 2 };
        client.Start();
        var peer = client.Connect(new IPEndPoint(IPAddress.Loopback, server.LocalPort), "");
        var sw = Stopwatch.StartNew();
        while (peer.ConnectionState != ConnectionState.Connected)
        {
            client.PollEvents();
            if (sw.ElapsedMilliseconds > 5000) throw new TimeoutException("raw echo connect");
        }
        var result = new List<double>(n);
        Span<byte> payload = stackalloc byte[16];
        for (int i = 0; i < n; i++)
        {
            int before = clientListener.Replies;
            long t0 = Stopwatch.GetTimestamp();
            peer.Send(payload, 0, DeliveryMethod.ReliableOrdered);
            // Same reason as on the server side: without it the send would wait for the client's
            // update tick.
            client.TriggerUpdate();
            while (clientListener.Replies == before) client.PollEvents();
            result.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        client.Stop();
        server.Stop();
        return result;
    }

    private sealed class Echo : IRpcReceiver
    {
        public int Count;
        public void OnRpc(RpcCall call) => Count++;
    }

    private static List<double> ThroughServer(int n)
    {
        // The rate limits are set far above what one caller with a single call under way produces,
        // so that they do not shape the result.
        using var server = new RoomServer(new ServerSettings { LogSink = static _ => { }, MaxMessagesPerSecond = 1_000_000, MaxBytesPerSecond = 100_000_000 });
        server.Start(0);
        using var client = new NetClient(new NetClientSettings { Port = server.Port });
        var echo = new Echo();
        // View 1 is the one the timed calls address, so it is registered before any of them can
        // come back.
        client.RegisterView(1, 0, echo);
        client.Connect();
        var sw = Stopwatch.StartNew();
        while (!client.IsConnected) { client.Service(); if (sw.ElapsedMilliseconds > 5000) throw new TimeoutException("connect"); }
        client.CreateRoom("rtt", new RoomOptions());
        // The stopwatch still runs from the connect, so the 10 seconds cover connecting and
        // entering the room together.
        while (!client.InRoom) { client.Service(); if (sw.ElapsedMilliseconds > 10000) throw new TimeoutException("room"); }
        var result = new List<double>(n);
        for (int i = 0; i < n; i++)
        {
            int before = echo.Count;
            long t0 = Stopwatch.GetTimestamp();
            // AllViaServer makes the caller's own copy travel through the server, which is what
            // turns the call into a round trip.
            client.BeginRpc(1, "Echo", CallTarget.AllViaServer).Add(i).Send();
            while (echo.Count == before) client.Service();
            result.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
        return result;
    }
}
