using System.Net;
using Kalvost.Net.Protocol;
using LiteNetLib;

namespace Kalvost.Server;

/// <summary>Server-side state of one connected client: identity, lobby membership, room seat, rate limits.</summary>
internal sealed class Connection
{
    public Connection(NetPeer peer, int shard, IPAddress address, Handshake hello, string userId, double now, ServerSettings s)
    {
        Peer = peer;
        Address = address;
        ConnectedAt = now;
        Shard = shard;
        Nickname = hello.Nickname;
        UserId = userId;
        Messages = new TokenBucket(s.MaxMessagesPerSecond * 2.0, now);
        Bytes = new TokenBucket(s.MaxBytesPerSecond * 2.0, now);
        RoomCreations = new TokenBucket(s.MaxRoomsPerConnectionPerMinute, now);
        Joins = new TokenBucket(JoinBurst(s.MaxJoinsPerConnectionPerMinute), now);
    }

    public static double JoinBurst(int perMinute) => Math.Max(5, perMinute / 10.0);

    public NetPeer Peer { get; }
    /// <summary>The client's IP address, IPv4 when it came mapped into IPv6; the per-address limit counts by it.</summary>
    public IPAddress Address { get; }
    public double ConnectedAt { get; }
    private double _lastValidAt = double.NaN;

    /// <summary>When the last message that passed every check arrived; NaN before the first.</summary>
    public double LastValidAt { get => Volatile.Read(ref _lastValidAt); set => Volatile.Write(ref _lastValidAt, value); }
    /// <summary>Which of the server's sockets this client talks to.</summary>
    public int Shard { get; }
    public string Nickname { get; set; }
    public string UserId { get; }
    public bool InLobby { get; set; }
    /// <summary>Changed only under the server lock and the room's lock; relays read it under the room's lock.</summary>
    public Room? Room { get; set; }
    public RoomActor? Actor { get; set; }
    public NetProperties Properties { get; } = new();
    private volatile bool _closing;

    /// <summary>Set once the server dropped or is dropping the connection; read without the server lock.</summary>
    public bool Closing { get => _closing; set => _closing = value; }
    public TokenBucket Messages;
    public TokenBucket Bytes;
    public TokenBucket RoomCreations;
    public TokenBucket Joins;

    /// <summary>Guards the outbox and the replay; taken after the server's and the room's locks, never before.</summary>
    public object SendGate { get; } = new();
    private volatile bool _deferred;

    /// <summary>
    /// Set while sends wait in <see cref="Outbox"/> behind a replay of buffered events (or behind each
    /// other), so they reach the client in the order they were made. Read without the lock on every send.
    /// </summary>
    public bool Deferred { get => _deferred; set => _deferred = value; }
    /// <summary>What waits to be handed to the transport, oldest first (under <see cref="SendGate"/>).</summary>
    public Queue<Outgoing> Outbox { get; } = new();
    /// <summary>Bytes of packets in <see cref="Outbox"/> (replays are counted in their room's buffer).</summary>
    public long OutboxBytes;
    /// <summary>The replay in progress, so leaving the room can end it.</summary>
    public Outgoing? Replay;
    private volatile bool _tooSlow;

    /// <summary>Over the hard send limit: further sends are dropped until housekeeping disconnects it.</summary>
    public bool TooSlow { get => _tooSlow; set => _tooSlow = value; }
    /// <summary>Reliable sends handed to the transport, and how many of them the client acknowledged.</summary>
    public long ReliableSent, ReliableDelivered;
    /// <summary>Since when sends have waited without any being acknowledged (NaN when none waits).</summary>
    public double StuckSince = double.NaN;
    /// <summary>Acknowledged sends when the stuck clock (re)started; more later means progress.</summary>
    public long StuckMark;
    /// <summary>Since when what waits for it has been over the send limit (NaN when under).</summary>
    public double OverSince = double.NaN;
    /// <summary>Stopwatch time at which a too-slow verdict was first reached (0 when none is pending).</summary>
    public long SlowVerdictAt;

    public override string ToString() => $"peer {Peer.Id} ({Peer})";
}
