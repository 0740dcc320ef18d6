using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kalvost.Net.Diagnostics;
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;
using LiteNetLib;

namespace Kalvost.Server;

/// <summary>
/// The room server: lobby, rooms, master client, relay of calls, networked objects and state streams.
/// Trusts no client: the sender actor is stamped here, every packet is bounds-checked, and
/// malformed, oversized, unknown or flooding traffic disconnects its sender with a logged reason.
/// Packets are handled on LiteNetLib's receive threads as they arrive (unsynced events): lobby and
/// room operations under the server lock, calls and state under their room's lock alone. On Linux
/// several sockets may share the port (SO_REUSEPORT, <see cref="ServerSettings.NetThreads"/>), each
/// with its own LiteNetLib threads, so the kernel spreads clients and the sending work across cores.
/// A housekeeping thread pushes lobby changes and expires inactive players.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly ServerSettings _settings;
    private readonly Func<double> _clock;
    private readonly object _gate = new();
    private readonly NetManager[] _nets;
    private readonly WireWriter _w = new(4096);
    private readonly WireWriter _aux = new(1024);
    // Sizes property sets under the server lock.
    private readonly WireWriter _measure = new(1024);
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly List<Room> _roomOrder = new();
    private readonly List<Connection> _lobby = new();
    // Peer ids are per socket, and there are several sockets: key by the connection itself.
    private readonly HashSet<Connection> _connections = new();
    private readonly Dictionary<IPAddress, AddressState> _addresses = new();
    private readonly List<IPAddress> _forgotten = new();
    private readonly List<Connection> _expired = new();
    private readonly List<Room> _dirtyRooms = new();
    private readonly ManualResetEventSlim _stopSignal = new(false);
    private readonly BufferBudget _budget;
    private Thread? _housekeeper;
    private long _generatedRooms;
    private bool _running;

    public RoomServer(ServerSettings? settings = null)
    {
        _settings = settings ?? new ServerSettings();
        // a lobby's whole list is one message, and clients keep no longer one
        if (_settings.MaxRooms is < 1 or > ProtocolLimits.MaxListedRooms)
            throw new ArgumentOutOfRangeException(nameof(settings), _settings.MaxRooms, $"MaxRooms must be 1-{ProtocolLimits.MaxListedRooms}");
        if (_settings.Clock is { } clock) _clock = clock;
        else
        {
            var sw = Stopwatch.StartNew();
            _clock = () => sw.Elapsed.TotalSeconds;
        }
        _budget = new BufferBudget(_settings.BufferBudgetBytes > 0 ? _settings.BufferBudgetBytes : BufferBudget.DefaultCapacity());
        var sink = _settings.LogSink ?? (static l => Console.Error.WriteLine(l));
        Log = new ServerLog(sink);
        NetLibLog.Install(Log.WriteUnbudgeted);
        int shards = OperatingSystem.IsLinux() ? Math.Clamp(_settings.NetThreads, 1, 16) : 1;
        _nets = new NetManager[shards];
        for (int i = 0; i < shards; i++)
        {
            _nets[i] = new NetManager(new Listener(this, i))
            {
                ChannelsCount = NetChannels.Count,
                UnsyncedEvents = true,
                // acknowledgements tell the send-queue checks a reader from a wall; nobody polls for them
                UnsyncedDeliveryEvent = true,
                AutoRecycle = true,
                DisconnectTimeout = _settings.DisconnectTimeoutMs,
                PacketPoolSize = 8192,
                UpdateTime = _settings.StateFlushIntervalMs > 0 ? Math.Min(_settings.StateFlushIntervalMs, 15) : 15,
                ReuseAddress = shards > 1,
                IPv6Enabled = i == 0,
            };
        }
    }

    public ServerLog Log { get; }

    /// <summary>The UDP port the server listens on (meaningful after <see cref="Start"/>).</summary>
    public int Port { get; private set; }

    public bool IsRunning => _running;

    public ServerStats Stats { get; } = new();

    /// <summary>Bytes of buffered events all rooms keep now, and the most they may keep.</summary>
    public long BufferedBytes => _budget.Used;

    public long BufferBudgetBytes => _budget.Capacity;

    /// <summary>Starts listening; port 0 picks a free ephemeral port (read it back from <see cref="Port"/>).</summary>
    public void Start(int port = 0)
    {
        if (_running) throw new InvalidOperationException("server already running");
        if (port < 0 || port > 65535) throw new ArgumentOutOfRangeException(nameof(port));
        // Sockets that share a port may be handed a port another sharing socket already holds (the
        // kernel only avoids ports of exclusive sockets), so a free port is picked exclusively first.
        if (port == 0 && _nets.Length > 1) port = FreeUdpPort();
        if (!_nets[0].Start(IPAddress.Any, IPAddress.IPv6Any, port))
            throw new InvalidOperationException($"could not listen on UDP port {port}");
        Port = _nets[0].LocalPort;
        for (int i = 1; i < _nets.Length; i++)
        {
            if (_nets[i].Start(IPAddress.Any, IPAddress.IPv6Any, Port)) continue;
            for (int j = 0; j < i; j++) _nets[j].Stop();
            throw new InvalidOperationException($"could not open socket {i + 1} on UDP port {Port}");
        }
        _running = true;
        _stopSignal.Reset();
        _housekeeper = new Thread(HousekeepingLoop) { IsBackground = true, Name = "room-server-housekeeping" };
        _housekeeper.Start();
        StartDeferredWakes();
        Log.Write($"server: listening on UDP port {Port} with {_nets.Length} socket(s) (app {_settings.AppId}, game version {_settings.GameVersion})");
    }

    private static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    public void Stop()
    {
        if (!_running) return;
        _running = false;
        _stopSignal.Set();
        _housekeeper?.Join();
        StopDeferredWakes();
        lock (_gate)
        {
            foreach (var c in _connections) c.Closing = true;
        }
        _aux.Reset();
        _aux.WriteByte((byte)DisconnectCause.ServerShutdown);
        _aux.WriteString("server shutting down");
        foreach (var net in _nets)
        {
            net.DisconnectAll(_aux.WrittenSpan);
            net.Stop();
        }
        lock (_gate)
        {
            foreach (var room in _roomOrder) room.ReleaseAll();
            _rooms.Clear();
            _roomOrder.Clear();
            _lobby.Clear();
            _connections.Clear();
            _addresses.Clear();
        }
        Log.Flush(all: true);
        Log.Write("server: stopped");
    }

    public void Dispose()
    {
        Stop();
        _stopSignal.Dispose();
        _deferredWake.Dispose();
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
                TriggerUpdate();
                Log.Flush();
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
        TriggerUpdate();
    }

    private void Housekeep()
    {
        double now = _clock();
        for (int i = _roomOrder.Count - 1; i >= 0; i--)
        {
            var room = _roomOrder[i];
            lock (room.Gate)
            {
                for (int a = room.Actors.Count - 1; a >= 0; a--)
                {
                    var actor = room.Actors[a];
                    if (actor.IsInactive && now >= actor.InactiveUntil) RemoveSeat(room, actor, announce: true);
                }
                if (!room.Removed && room.Actors.Count == 0) CloseRoom(room);
            }
        }
        FlushLobby();
        ServiceSendQueues(now);
        DropSilentConnections(now);
        ForgetIdleAddresses(now);
    }

    /// <summary>Forgets addresses without connections whose room budget has refilled (a minute after their last room).</summary>
    private void ForgetIdleAddresses(double now)
    {
        foreach (var (address, state) in _addresses)
            if (state.Connections <= 0 && now - state.LastRoomCreatedAt >= 60) _forgotten.Add(address);
        foreach (var a in _forgotten) _addresses.Remove(a);
        _forgotten.Clear();
    }

    /// <summary>Drops connections that never sent a valid message in time, or have sent none for too long.</summary>
    private void DropSilentConnections(double now)
    {
        double handshake = _settings.HandshakeTimeoutSeconds, idle = _settings.IdleTimeoutSeconds;
        foreach (var c in _connections)
        {
            double last = c.LastValidAt;
            if (double.IsNaN(last) ? now - c.ConnectedAt > handshake : now - last > idle) _expired.Add(c);
        }
        foreach (var c in _expired)
        {
            string reason = double.IsNaN(c.LastValidAt)
                ? $"no valid message within {handshake:0.##} s of connecting"
                : $"no valid message for {idle:0.##} s";
            Kick(c, DisconnectCause.Timeout, reason);
        }
        _expired.Clear();
    }

    private void OnConnectionRequest(ConnectionRequest request, int shard)
    {
        Interlocked.Or(ref _touched, 1 << shard);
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
            var address = request.RemoteEndPoint.Address;
            if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
            if (!_addresses.TryGetValue(address, out var from))
                _addresses[address] = from = new AddressState(_clock(), _settings.MaxRoomsPerAddressPerMinute);
            if (from.Connections >= _settings.MaxConnectionsPerAddress && !(_settings.ExemptLoopback && IPAddress.IsLoopback(address)))
            {
                Reject(request, DisconnectCause.MaxConnectionsReached,
                    $"too many connections from one address ({_settings.MaxConnectionsPerAddress})");
                return;
            }
            var peer = request.Accept();
            string userId = h.UserId.Length > 0 ? h.UserId : Guid.NewGuid().ToString("N");
            var conn = new Connection(peer, shard, address, h, userId, _clock(), _settings);
            peer.Tag = conn;
            _connections.Add(conn);
            from.Connections++;
            // LiteNetLib may raise the connected event inside Accept, before the tag is set: greet here.
            _w.Reset();
            new ConnectedToMasterMessage(conn.UserId, _clock()).Write(_w);
            Send(conn, _w.WrittenSpan);
        }
        TriggerUpdate();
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
        TriggerUpdate();
    }

    /// <summary>Forgets a connection; idempotent. A dropped player keeps an inactive seat when its room allows.</summary>
    private void DropConnection(Connection conn, bool keepSeat)
    {
        if (!_connections.Remove(conn)) return;
        conn.Closing = true;
        ClearOutbox(conn);
        if (_addresses.TryGetValue(conn.Address, out var from)) from.Connections--;
        if (conn.Room is { } room)
        {
            lock (room.Gate)
            {
                var actor = conn.Actor;
                conn.Room = null;
                conn.Actor = null;
                EndReplay(conn);
                if (actor is not null) LeaveSeat(room, actor, keepSeat && room.InactiveTimeoutMs > 0);
            }
        }
        LeaveLobbyList(conn);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader)
    {
        if (peer.Tag is not Connection conn || conn.Closing) return;
        var data = reader.GetRemainingBytesSpan();
        Interlocked.Increment(ref Stats.PacketsReceived);
        Interlocked.Add(ref Stats.BytesReceived, data.Length);
        string? kick;
        var cause = DisconnectCause.ProtocolViolation;
        try
        {
            kick = CheckLimits(conn, data, out cause);
            if (kick is null)
            {
                // the connection is heard before its message is handled, so any answer comes after
                // (a message that turns out malformed ends the connection anyway)
                conn.LastValidAt = Now;
                var op = (ClientOp)data[0];
                // Calls and state only need their room: they run under its lock alone, so rooms relay in parallel.
                if (op is ClientOp.Rpc or ClientOp.Stream) kick = RelayGuarded(conn, data, op);
                else
                {
                    lock (_gate)
                    {
                        if (!conn.Closing) Handle(conn, data);
                    }
                }
            }
        }
        catch (Exception ex)
        {
            kick = $"server error on packet: {ex.GetType().Name}: {ex.Message}";
            cause = DisconnectCause.ProtocolViolation;
        }
        if (kick is not null)
        {
            lock (_gate) Kick(conn, cause, kick);
        }
        TriggerUpdate();
    }

    /// <summary>
    /// A relay checks its packet before it sends anything, so an exception past the checks is the
    /// server's own fault: logged as such, and the sender stays connected.
    /// </summary>
    private string? RelayGuarded(Connection conn, ReadOnlySpan<byte> data, ClientOp op)
    {
        try
        {
            return Relay(conn, data, op);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Interlocked.Increment(ref Stats.ServerFaults);
            Log.Write($"server fault: relaying {op} ({data.Length} bytes) from {conn} failed: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Disconnects a client that broke the protocol or its limits, with a logged reason sent along.</summary>
    private void Kick(Connection conn, DisconnectCause cause, string reason)
    {
        if (conn.Closing) return;
        Interlocked.Increment(ref Stats.Kicks);
        Log.Write($"server: disconnecting {conn}: {reason}");
        DropConnection(conn, keepSeat: false);
        _aux.Reset();
        _aux.WriteByte((byte)cause);
        _aux.WriteString(reason.Length > 200 ? reason[..200] : reason);
        conn.Peer.Disconnect(_aux.WrittenSpan);
        Interlocked.Or(ref _touched, 1 << conn.Shard);
    }

    private double Now => _clock();

    private sealed class Listener(RoomServer server, int shard) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer) { }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => server.OnPeerDisconnected(peer, disconnectInfo);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => Interlocked.Increment(ref server.Stats.SocketErrors);

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
            server.OnReceive(peer, reader);

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
            Interlocked.Increment(ref server.Stats.UnconnectedDropped);

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

        public void OnConnectionRequest(ConnectionRequest request) => server.OnConnectionRequest(request, shard);

        public void OnMessageDelivered(NetPeer peer, object userData)
        {
            if (userData is Connection c) Interlocked.Increment(ref c.ReliableDelivered);
        }

        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }
}
