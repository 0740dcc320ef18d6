using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kalvost.Net.Diagnostics;
using Kalvost.Net.Protocol;
using LiteNetLib;

namespace Kalvost.Server;

/// <summary>
/// The room server: lobby, rooms, master client, relay of calls, networked objects and state streams.
/// Trusts no client: the sender actor is stamped here, every packet is bounds-checked, and
/// malformed, oversized, unknown or flooding traffic disconnects its sender with a logged reason.
/// Packets are handled on LiteNetLib's receive thread as they arrive (unsynced events) under one
/// lock; a housekeeping thread pushes lobby changes and expires inactive players.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly ServerSettings _settings;
    private readonly Func<double> _clock;
    private readonly object _gate = new();
    private readonly NetManager _net;
    private readonly WireWriter _w = new(4096);
    private readonly WireWriter _aux = new(1024);
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly List<Room> _roomOrder = new();
    private readonly List<Connection> _lobby = new();
    private readonly Dictionary<int, Connection> _connections = new();
    private readonly List<Room> _dirtyRooms = new();
    private readonly ManualResetEventSlim _stopSignal = new(false);
    private Thread? _housekeeper;
    private long _generatedRooms;
    private bool _running;

    public RoomServer(ServerSettings? settings = null)
    {
        _settings = settings ?? new ServerSettings();
        if (_settings.Clock is { } clock) _clock = clock;
        else
        {
            var sw = Stopwatch.StartNew();
            _clock = () => sw.Elapsed.TotalSeconds;
        }
        var sink = _settings.LogSink ?? (static l => Console.Error.WriteLine(l));
        Log = new ServerLog(sink, _clock);
        NetLibLog.Install(sink);
        _net = new NetManager(new Listener(this))
        {
            ChannelsCount = NetChannels.Count,
            UnsyncedEvents = true,
            AutoRecycle = true,
            DisconnectTimeout = _settings.DisconnectTimeoutMs,
            PacketPoolSize = 8192,
            UpdateTime = 15,
        };
    }

    public ServerLog Log { get; }

    /// <summary>The UDP port the server listens on (meaningful after <see cref="Start"/>).</summary>
    public int Port { get; private set; }

    public bool IsRunning => _running;

    public ServerStats Stats { get; } = new();

    /// <summary>Starts listening; port 0 picks a free ephemeral port (read it back from <see cref="Port"/>).</summary>
    public void Start(int port = 0)
    {
        if (_running) throw new InvalidOperationException("server already running");
        if (port < 0 || port > 65535) throw new ArgumentOutOfRangeException(nameof(port));
        if (!_net.Start(IPAddress.Any, IPAddress.IPv6Any, port))
            throw new InvalidOperationException($"could not listen on UDP port {port}");
        Port = _net.LocalPort;
        _running = true;
        _stopSignal.Reset();
        _housekeeper = new Thread(HousekeepingLoop) { IsBackground = true, Name = "room-server-housekeeping" };
        _housekeeper.Start();
        Log.Write($"server: listening on UDP port {Port} (app {_settings.AppId}, game version {_settings.GameVersion})");
    }

    public void Stop()
    {
        if (!_running) return;
        _running = false;
        _stopSignal.Set();
        _housekeeper?.Join();
        lock (_gate)
        {
            foreach (var c in _connections.Values) c.Closing = true;
        }
        _aux.Reset();
        _aux.WriteByte((byte)DisconnectCause.ServerShutdown);
        _aux.WriteString("server shutting down");
        _net.DisconnectAll(_aux.WrittenSpan);
        _net.Stop();
        lock (_gate)
        {
            foreach (var room in _roomOrder) room.ReleaseAll();
            _rooms.Clear();
            _roomOrder.Clear();
            _lobby.Clear();
            _connections.Clear();
        }
        Log.Write("server: stopped");
    }

    public void Dispose()
    {
        Stop();
        _stopSignal.Dispose();
    }

    /// <summary>Number of rooms open right now.</summary>
    public int RoomCount { get { lock (_gate) return _roomOrder.Count; } }

    public int ConnectionCount { get { lock (_gate) return _connections.Count; } }

    /// <summary>Active players of a room, or -1 when there is no such room.</summary>
    public int PlayersIn(string roomName)
    {
        lock (_gate) return _rooms.TryGetValue(roomName, out var r) ? r.ActiveCount : -1;
    }

    private void HousekeepingLoop()
    {
        int interval = Math.Max(5, _settings.HousekeepingIntervalMs);
        while (!_stopSignal.Wait(interval))
        {
            try
            {
                lock (_gate) Housekeep();
                _net.TriggerUpdate();
            }
            catch (Exception ex)
            {
                Log.Write($"server: housekeeping failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    /// <summary>Runs one housekeeping pass now (tests with a manual clock call this instead of waiting).</summary>
    public void HousekeepNow()
    {
        lock (_gate) Housekeep();
        _net.TriggerUpdate();
    }

    private void Housekeep()
    {
        double now = _clock();
        for (int i = _roomOrder.Count - 1; i >= 0; i--)
        {
            var room = _roomOrder[i];
            for (int a = room.Actors.Count - 1; a >= 0; a--)
            {
                var actor = room.Actors[a];
                if (actor.IsInactive && now >= actor.InactiveUntil) RemoveSeat(room, actor, announce: true);
            }
            if (!room.Removed && room.Actors.Count == 0) CloseRoom(room);
        }
        FlushLobby();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan();
        string error;
        Handshake? hello;
        if (data.Length > 1024)
        {
            hello = null;
            error = "handshake too large";
        }
        else hello = Handshake.TryRead(data, out error);
        if (hello is not { } h)
        {
            Reject(request, DisconnectCause.InvalidHandshake, error);
            return;
        }
        if (h.AppId != _settings.AppId)
        {
            Reject(request, DisconnectCause.InvalidAppId, $"unknown application id \"{h.AppId}\"");
            return;
        }
        if (h.GameVersion != _settings.GameVersion)
        {
            Reject(request, DisconnectCause.InvalidVersion,
                $"game version \"{h.GameVersion}\" does not match the server's \"{_settings.GameVersion}\"");
            return;
        }
        lock (_gate)
        {
            if (!_running) { request.RejectForce(); return; }
            if (_connections.Count >= _settings.MaxConnections)
            {
                Reject(request, DisconnectCause.MaxConnectionsReached, $"server full ({_settings.MaxConnections} connections)");
                return;
            }
            var peer = request.Accept();
            string userId = h.UserId.Length > 0 ? h.UserId : Guid.NewGuid().ToString("N");
            var conn = new Connection(peer, h, userId, _clock(), _settings);
            peer.Tag = conn;
            _connections[peer.Id] = conn;
            // LiteNetLib may raise the connected event inside Accept, before the tag is set: greet here.
            _w.Reset();
            _w.WriteByte((byte)ServerOp.ConnectedToMaster);
            _w.WriteString(conn.UserId);
            _w.WriteDouble(_clock());
            Send(conn, _w.WrittenSpan);
        }
        _net.TriggerUpdate();
    }

    private void Reject(ConnectionRequest request, DisconnectCause cause, string reason)
    {
        Log.Write($"server: refused connection from {request.RemoteEndPoint}: {reason}");
        var w = new WireWriter(64 + reason.Length * 3);
        w.WriteByte((byte)cause);
        w.WriteString(reason);
        request.Reject(w.WrittenSpan.ToArray());
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        lock (_gate)
        {
            if (peer.Tag is not Connection conn) return;
            bool keepSeat = !conn.Closing && info.Reason != DisconnectReason.DisconnectPeerCalled;
            DropConnection(conn, keepSeat);
        }
        _net.TriggerUpdate();
    }

    /// <summary>Forgets a connection; idempotent. A dropped player keeps an inactive seat when its room allows.</summary>
    private void DropConnection(Connection conn, bool keepSeat)
    {
        if (!_connections.Remove(conn.Peer.Id)) return;
        conn.Closing = true;
        if (conn.Room is { } room && conn.Actor is { } actor) LeaveSeat(room, actor, keepSeat && room.PlayerTtlMs > 0);
        conn.Room = null;
        conn.Actor = null;
        LeaveLobbyList(conn);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel)
    {
        if (peer.Tag is not Connection conn) return;
        var data = reader.GetRemainingBytesSpan();
        lock (_gate)
        {
            if (conn.Closing) return;
            Stats.PacketsReceived++;
            Stats.BytesReceived += data.Length;
            try
            {
                Handle(conn, data, channel);
            }
            catch (Exception ex)
            {
                Kick(conn, DisconnectCause.ProtocolViolation, $"server error on packet: {ex.GetType().Name}: {ex.Message}");
            }
        }
        _net.TriggerUpdate();
    }

    /// <summary>Disconnects a client that broke the protocol or its limits, with a logged reason sent along.</summary>
    private void Kick(Connection conn, DisconnectCause cause, string reason)
    {
        if (conn.Closing) return;
        Stats.Kicks++;
        Log.Write($"server: disconnecting {conn}: {reason}");
        DropConnection(conn, keepSeat: false);
        _aux.Reset();
        _aux.WriteByte((byte)cause);
        _aux.WriteString(reason.Length > 200 ? reason[..200] : reason);
        _net.DisconnectPeer(conn.Peer, _aux.WrittenSpan.ToArray());
    }

    private void Send(Connection c, ReadOnlySpan<byte> data)
    {
        c.Peer.Send(data, NetChannels.Reliable, DeliveryMethod.ReliableOrdered);
        Stats.PacketsSent++;
        Stats.BytesSent += data.Length;
    }

    private void SendState(Connection c, ReadOnlySpan<byte> data)
    {
        c.Peer.Send(data, NetChannels.State, DeliveryMethod.Sequenced);
        Stats.PacketsSent++;
        Stats.BytesSent += data.Length;
    }

    private double Now => _clock();

    private sealed class Listener(RoomServer server) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer) { }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => server.OnPeerDisconnected(peer, disconnectInfo);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => server.Stats.SocketErrors++;

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
            server.OnReceive(peer, reader, channelNumber);

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
            server.Stats.UnconnectedDropped++;

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

        public void OnConnectionRequest(ConnectionRequest request) => server.OnConnectionRequest(request);

        public void OnMessageDelivered(NetPeer peer, object userData) { }

        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }
}
