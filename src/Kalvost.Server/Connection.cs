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
    }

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

    public override string ToString() => $"peer {Peer.Id} ({Peer})";
}
