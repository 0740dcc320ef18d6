using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kalvost.Net.Diagnostics;
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;
using LiteNetLib;

namespace Kalvost.Net.Client;

/// <summary>
/// Client of the room server. Nothing happens behind the caller's back: <see cref="Service"/>, called
/// once per frame, receives everything that arrived, delivers notifications, calls and stream
/// updates on the caller's thread, and writes the owned views' state at the send rate.
/// </summary>
public sealed partial class NetClient : IDisposable
{
    private readonly NetManager _net;
    private readonly Func<double> _clock;
    private readonly WireWriter _w = new(2048);
    private readonly StringCache _strings = new();
    private INetClientListener[] _listeners = Array.Empty<INetClientListener>();
    private NetPeer? _peer;
    private bool _disposed;
    private bool _needsFlush;
    private double _timeOffset;
    private double _bestRtt = double.MaxValue;
    private double _nextPingAt;
    private int _pingsSent;
    private readonly RpcBuilder _builder;

    public NetClient(NetClientSettings? settings = null)
    {
        Settings = (settings ?? new NetClientSettings()).Clone();
        if (Settings.Clock is { } clock) _clock = clock;
        else
        {
            var sw = Stopwatch.StartNew();
            _clock = () => sw.Elapsed.TotalSeconds;
        }
        NetLibLog.EnsureInstalled();
        _net = new NetManager(new Listener(this))
        {
            ChannelsCount = NetChannels.Count,
            UnsyncedEvents = false,
            AutoRecycle = true,
            DisconnectTimeout = Settings.DisconnectTimeoutMs,
            UpdateTime = 15,
            EnableStatistics = true,
        };
        _builder = new RpcBuilder(this);
        _nickName = Settings.Nickname;
        UserId = Settings.UserId;
    }

    /// <summary>A copy of the settings given at construction; change them before <see cref="Connect()"/>.</summary>
    public NetClientSettings Settings { get; }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Connected to the server (in or out of a room).</summary>
    public bool IsConnected => State >= ClientState.ConnectedToMaster;

    /// <summary>Connected with no room operation in flight.</summary>
    public bool IsReady => State is ClientState.ConnectedToMaster or ClientState.InRoom;

    public bool InLobby { get; private set; }
    public bool InRoom => State == ClientState.InRoom;

    /// <summary>Name of the lobby the client is in ("DefaultLobby"; there is only the default one).</summary>
    public string LobbyName => InLobby ? "DefaultLobby" : string.Empty;
    public bool IsInDefaultLobby => InLobby;

    /// <summary>Game version handed to the server at the next connect.</summary>
    public string GameVersion
    {
        get => Settings.GameVersion;
        set => Settings.GameVersion = value ?? string.Empty;
    }

    public string UserId { get; private set; }

    public DisconnectCause LastDisconnectCause { get; private set; }
    /// <summary>The server's text for the last disconnect or refusal, when it gave one.</summary>
    public string LastDisconnectMessage { get; private set; } = string.Empty;

    /// <summary>Estimate of the server's clock, seconds.</summary>
    public double ServerTime => _clock() + _timeOffset;

    public int RoundTripMs => _peer?.RoundTripTime ?? 0;

    /// <summary>Local time of this client's clock, seconds.</summary>
    public double LocalTime => _clock();

    public void AddListener(INetClientListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Array.IndexOf(_listeners, listener) >= 0) return;
        var next = new INetClientListener[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(INetClientListener listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new INetClientListener[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    private void Notify<T>(T arg, Action<INetClientListener, T> call)
    {
        foreach (var l in _listeners)
        {
            try { call(l, arg); }
            catch (Exception ex) { Log($"net: listener {l.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    /// <summary>Lines a second the client logs; a server sending garbage must not flood the game's log.</summary>
    public const int MaxLogLinesPerSecond = 20;
    private readonly LineBudget _logBudget = new(MaxLogLinesPerSecond);

    /// <summary>Log lines left out past the budget since the client was made.</summary>
    public long SuppressedLogLines => _logBudget.Suppressed;

    private void Log(string line)
    {
        if (Settings.Log is null) return;
        bool write = _logBudget.TryTake(_clock(), out long unreported);
        if (unreported > 0) Sink(Summary(unreported));
        if (write) Sink(line);
    }

    /// <summary>Reports lines left out in a budget window that has ended when no later line did; allocation-free otherwise.</summary>
    private void FlushLog(double now)
    {
        if (_logBudget.Pending == 0) return;
        long n = _logBudget.TakeEnded(now);
        if (n > 0) Sink(Summary(n));
    }

    private string Summary(long n) => $"net: {n} log lines suppressed ({_logBudget.Suppressed} since start)";

    private void Sink(string line)
    {
        try { Settings.Log?.Invoke(line); }
        catch (Exception) { /* a broken sink must not break the client */ }
    }

    /// <summary>Connects with the current settings; completion arrives as OnConnectedToMaster or OnDisconnected.</summary>
    public bool Connect()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (State != ClientState.Disconnected)
        {
            Log("net: connect ignored, the client is not disconnected");
            return false;
        }
        NetClientSettings.Validate(Settings);
        IPAddress? address = ResolveHost(Settings.Host);
        if (address is null)
        {
            Log($"net: cannot resolve host \"{Settings.Host}\"");
            State = ClientState.Disconnected;
            LastDisconnectCause = DisconnectCause.ExceptionOnConnect;
            LastDisconnectMessage = $"cannot resolve host \"{Settings.Host}\"";
            Notify(DisconnectCause.ExceptionOnConnect, static (l, c) => l.OnDisconnected(c));
            return false;
        }
        if (!_net.IsRunning && !(Settings.ManualMode ? _net.StartInManualMode(0) : _net.Start()))
        {
            Log("net: could not open a UDP socket");
            return false;
        }
        _w.Reset();
        new Handshake(Settings.AppId, Settings.GameVersion, Nickname, UserId).Write(_w);
        LastDisconnectCause = DisconnectCause.None;
        LastDisconnectMessage = string.Empty;
        _refusing = false;
        State = ClientState.Connecting;
        _peer = _net.Connect(new IPEndPoint(address, Settings.Port), _w.WrittenSpan);
        _lastManualUpdate = _clock();
        Flush();
        return true;
    }

    /// <summary>Same as <see cref="Connect()"/> after taking host, port and version from the given settings.</summary>
    public bool Connect(NetClientSettings settings)
    {
        Settings.Host = settings.Host;
        Settings.Port = settings.Port;
        Settings.AppId = settings.AppId;
        Settings.GameVersion = settings.GameVersion;
        if (settings.UserId.Length > 0) UserId = settings.UserId;
        return Connect();
    }

    private static IPAddress? ResolveHost(string host)
    {
        if (host == "localhost") return IPAddress.Loopback;
        if (IPAddress.TryParse(host, out var ip)) return ip;
        try
        {
            foreach (var a in Dns.GetHostAddresses(host))
                if (a.AddressFamily == AddressFamily.InterNetwork) return a;
        }
        catch (SocketException) { }
        return null;
    }

    public void Disconnect()
    {
        if (_peer is null || State == ClientState.Disconnected) return;
        LastDisconnectCause = DisconnectCause.DisconnectByClientLogic;
        _peer.Disconnect();
        _net.TriggerUpdate();
    }

    /// <summary>Delivers everything that arrived and sends what is due. Call once per frame.</summary>
    public void Service()
    {
        if (_disposed) return;
        DrainWaiting();
        _net.PollEvents();
        double now = _clock();
        FlushLog(now);
        if (IsConnected && now >= _nextPingAt) SendPing(now);
        if (InRoom && DeliverMessages) MaybeSendStream(now);
        if (Settings.ManualMode) ManualUpdate(now);
        else if (_needsFlush)
        {
            _needsFlush = false;
            _net.TriggerUpdate();
        }
    }

    private double _lastManualUpdate;

    private void ManualUpdate(double now)
    {
        _needsFlush = false;
        float elapsedMs = (float)Math.Clamp((now - _lastManualUpdate) * 1000.0, 0.0, 1000.0);
        _lastManualUpdate = now;
        _net.ManualUpdate(elapsedMs);
    }

    /// <summary>Bytes and packets this client's socket moved, LiteNetLib headers included.</summary>
    public (long BytesSent, long BytesReceived, long PacketsSent, long PacketsReceived) TrafficTotals
    {
        get
        {
            var st = _net.Statistics;
            return (st.BytesSent, st.BytesReceived, st.PacketsSent, st.PacketsReceived);
        }
    }

    /// <summary>Hands queued sends to the network thread now.</summary>
    public void Flush()
    {
        if (Settings.ManualMode) ManualUpdate(_clock());
        else
        {
            _needsFlush = false;
            _net.TriggerUpdate();
        }
    }

    private void SendPing(double now)
    {
        _pingsSent++;
        _nextPingAt = now + (_pingsSent < 5 ? 0.5 : 5.0);
        _w.Reset();
        new PingRequest(now).Write(_w);
        _peer?.Send(_w.WrittenSpan, NetChannels.State, DeliveryMethod.Unreliable);
        _needsFlush = true;
    }

    private void OnPong(double clientTime, double serverTime)
    {
        double now = _clock();
        double rtt = now - clientTime;
        if (rtt < 0 || rtt > 10) return;
        // Keep the estimate from the fastest exchange: it has the least queueing error.
        if (rtt <= _bestRtt * 1.2)
        {
            _bestRtt = Math.Min(_bestRtt, rtt);
            _timeOffset = serverTime + rtt / 2 - now;
        }
    }

    private void SendReliable(ReadOnlySpan<byte> data)
    {
        if (_peer is null) return;
        _peer.Send(data, NetChannels.Reliable, DeliveryMethod.ReliableOrdered);
        AfterSend();
    }

    private void AfterSend()
    {
        if (Settings.AutoFlush && !Settings.ManualMode) _net.TriggerUpdate();
        else _needsFlush = true;
    }

    /// <summary>Sends raw bytes as if they were a protocol message (for tests of the server's checks).</summary>
    internal void SendRawForTests(ReadOnlySpan<byte> data, bool reliable)
    {
        if (_peer is null) return;
        _peer.Send(data, reliable ? NetChannels.Reliable : NetChannels.State, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _net.Stop();
        ReleaseWaiting();
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (_peer is not null && peer != _peer) return; // an earlier connection's late goodbye
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => DisconnectCause.ExceptionOnConnect,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClientLogic,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByServerLogic,
            DisconnectReason.ConnectionRejected => DisconnectCause.ExceptionOnConnect,
            _ => DisconnectCause.ExceptionOnConnect,
        };
        string message = string.Empty;
        if (info.AdditionalData is { AvailableBytes: > 0 } extra)
        {
            var r = new WireReader(extra.GetRemainingBytesSpan());
            var c = (DisconnectCause)r.ReadByte();
            string m = r.ReadString(1024);
            if (!r.Failed && Enum.IsDefined(c))
            {
                cause = c;
                message = m;
            }
        }
        bool violation = _refusing;
        if (violation)
        {
            // the line saying why was written when the client hung up
            cause = DisconnectCause.ProtocolViolation;
            message = LastDisconnectMessage;
        }
        _refusing = false;
        ReleaseWaiting();
        ClearRoom();
        InLobby = false;
        State = ClientState.Disconnected;
        _peer = null;
        _pingsSent = 0;
        _nextPingAt = 0;
        _bestRtt = double.MaxValue;
        LastDisconnectCause = cause;
        LastDisconnectMessage = message;
        if (!violation) Log(message.Length > 0 ? $"net: disconnected ({cause}): {message}" : $"net: disconnected ({cause})");
        Notify(cause, static (l, c) => l.OnDisconnected(c));
    }

    private sealed class Listener(NetClient client) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer) { }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => client.OnDisconnected(peer, disconnectInfo);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => client.Log($"net: socket error {socketError}");

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            if (peer == client._peer) client.OnPacket(reader.GetRemainingBytesSpan());
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

        public void OnConnectionRequest(ConnectionRequest request) => request.RejectForce();

        public void OnMessageDelivered(NetPeer peer, object userData) { }

        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }
}
