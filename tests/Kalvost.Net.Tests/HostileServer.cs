using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;
using LiteNetLib;

namespace Kalvost.Net.Tests;

/// <summary>
/// A room server that says whatever a test tells it to: a real UDP socket on loopback that accepts
/// any connection, greets it as the real server does and then sends the bytes it is given.
/// </summary>
public sealed class HostileServer : IDisposable, INetEventListener
{
    private readonly NetManager _net;
    private readonly WireWriter _w = new();
    private NetPeer? _peer;

    public HostileServer()
    {
        _net = new NetManager(this) { ChannelsCount = NetChannels.Count, AutoRecycle = true, DisconnectTimeout = 5000, UpdateTime = 5 };
        Assert.True(_net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0));
    }

    public int Port => _net.LocalPort;
    public ConcurrentQueue<string> ClientLines { get; } = new();
    /// <summary>Operations the client sent, in order.</summary>
    public List<ClientOp> Requests { get; } = new();
    public bool ClientConnected => _peer is { ConnectionState: ConnectionState.Connected };

    public NetClient NewClient(Action<NetClientSettings>? configure = null)
    {
        var s = new NetClientSettings { Port = Port, Log = ClientLines.Enqueue };
        configure?.Invoke(s);
        return new NetClient(s);
    }

    public void Send(Action<WireWriter> write)
    {
        _w.Reset();
        write(_w);
        Send(_w.WrittenSpan);
    }

    public void Send(ReadOnlySpan<byte> data)
    {
        Assert.NotNull(_peer);
        _peer.Send(data, NetChannels.Reliable, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Services the client and this server until the condition holds; fails the test after the bound.</summary>
    public void PumpUntil(NetClient client, Func<bool> condition, string what, int timeoutMs = 10_000)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            _net.PollEvents();
            client.Service();
            if (condition()) return;
            if (sw.ElapsedMilliseconds > timeoutMs)
                throw new Xunit.Sdk.XunitException($"timed out waiting for: {what}\nclient log:\n{string.Join("\n", ClientLines.TakeLast(20))}");
            Thread.Yield();
        }
    }

    public void PumpFor(NetClient client, int milliseconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < milliseconds)
        {
            _net.PollEvents();
            client.Service();
            Thread.Yield();
        }
    }

    /// <summary>Connects the client and answers its join of a room with the given seats (the local one is actor 1, master 1 by default).</summary>
    public void Seat(NetClient client, params PlayerRecord[] others)
    {
        Connect(client);
        Assert.True(client.JoinRoom("den"));
        var seats = new List<PlayerRecord> { new(1, "me", "", false, null) };
        seats.AddRange(others);
        Send(w => Joined(seats, master: 1).Write(w));
        PumpUntil(client, () => client.InRoom, "seated");
    }

    public static JoinedRoomMessage Joined(IReadOnlyList<PlayerRecord> seats, int master, int local = 1, SceneRef scene = default) =>
        new("den", 0, true, true, false, 0, new NetProperties(), local, master, seats, scene, "token");

    public void Connect(NetClient client)
    {
        var earlier = _peer;
        Assert.True(client.Connect());
        // the earlier connection's goodbye may not have arrived yet: wait for this one
        PumpUntil(client, () => _peer is not null && _peer != earlier, "connection request");
        Send(w => new ConnectedToMasterMessage("u1", 0).Write(w));
        PumpUntil(client, () => client.State == ClientState.ConnectedToMaster, "greeting");
    }

    /// <summary>The lines the client wrote since the given count.</summary>
    public List<string> LinesSince(int count) => ClientLines.Skip(count).ToList();

    public void Dispose() => _net.Stop();

    public void OnConnectionRequest(ConnectionRequest request) => _peer = request.Accept();
    public void OnPeerConnected(NetPeer peer) => _peer = peer;
    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) { if (peer == _peer) _peer = null; }
    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        var data = reader.GetRemainingBytesSpan();
        if (!data.IsEmpty) Requests.Add((ClientOp)data[0]);
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    public void OnMessageDelivered(NetPeer peer, object userData) { }
    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
