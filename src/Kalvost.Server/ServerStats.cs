namespace Kalvost.Server;

/// <summary>Counters of a running server (written under the server lock; reads may be slightly stale).</summary>
public sealed class ServerStats
{
    public long PacketsReceived;
    public long BytesReceived;
    public long PacketsSent;
    public long BytesSent;
    public long Kicks;
    public long Refusals;
    public long DroppedStreamPackets;
    public long DroppedRpcs;
    public long SocketErrors;
    public long UnconnectedDropped;
    /// <summary>Exceptions of the server's own making (a failed send or relay); no client is blamed for them.</summary>
    public long ServerFaults;
    /// <summary>Buffered events refused because their room's buffer or the server's budget was full.</summary>
    public long BufferRefusals;
    /// <summary>Connections dropped because what waited to be sent to them grew or stopped moving.</summary>
    public long SlowKicks;
    /// <summary>Sends dropped because their connection was over the hard send limit (it is then disconnected).</summary>
    public long DroppedSends;
}
