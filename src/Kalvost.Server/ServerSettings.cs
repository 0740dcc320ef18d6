namespace Kalvost.Server;

/// <summary>Configuration of a <see cref="RoomServer"/>.</summary>
public sealed class ServerSettings
{
    public string AppId { get; set; } = "kalvost";
    /// <summary>Only clients of this game version may connect.</summary>
    public string GameVersion { get; set; } = "1.0";
    public int MaxConnections { get; set; } = 4096;
    /// <summary>Connections one IP address may hold, so one host cannot take every slot.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 16;
    /// <summary>Whether loopback clients are exempt from <see cref="MaxConnectionsPerAddress"/> (tests and benchmarks open hundreds).</summary>
    public bool ExemptLoopback { get; set; }
    /// <summary>Seconds a new connection has to send its first valid message before it is dropped.</summary>
    public double HandshakeTimeoutSeconds { get; set; } = 10;
    /// <summary>Seconds without a valid message after which a connection is dropped (clients ping every 5 s).</summary>
    public double IdleTimeoutSeconds { get; set; } = 60;
    /// <summary>Rooms the server holds, at most <see cref="Kalvost.Net.Protocol.ProtocolLimits.MaxListedRooms"/> (the longest lobby list a client keeps).</summary>
    public int MaxRooms { get; set; } = 4096;
    /// <summary>Rooms one connection may create per minute (a burst of as many, refilled evenly).</summary>
    public int MaxRoomsPerConnectionPerMinute { get; set; } = 30;
    /// <summary>Rooms all connections of one address together may create per minute; loopback follows <see cref="ExemptLoopback"/>.</summary>
    public int MaxRoomsPerAddressPerMinute { get; set; } = 120;
    /// <summary>Reliable messages a connection may send per second, with a burst allowance of twice that.</summary>
    public int MaxMessagesPerSecond { get; set; } = 600;
    public int MaxBytesPerSecond { get; set; } = 256 * 1024;
    /// <summary>Bytes of buffered events a room keeps; past it buffered events are refused to their senders.</summary>
    public int MaxBufferedBytesPerRoom { get; set; } = 8 * 1024 * 1024;
    /// <summary>Bytes of buffered events all rooms together keep; 0 sizes it for the machine (see <see cref="BufferBudget.DefaultCapacity"/>).</summary>
    public long BufferBudgetBytes { get; set; }
    /// <summary>
    /// Bytes that may wait to be sent to one connection. Over it for <see cref="SlowPeerSeconds"/>, or
    /// over four times it at any moment, the connection is dropped as too slow.
    /// </summary>
    public int MaxQueuedBytesPerConnection { get; set; } = 1024 * 1024;
    /// <summary>How long a connection may stay over its send limit before it is dropped.</summary>
    public double SlowPeerSeconds { get; set; } = 3;
    /// <summary>
    /// How long a connection may have sends waiting of which none is acknowledged before it is dropped.
    /// Longer than <see cref="SlowPeerSeconds"/>: what waits is under the send limit, so it costs little,
    /// and a server too busy to hear acknowledgements for a moment must not drop honest players.
    /// </summary>
    public double UnacknowledgedPeerSeconds { get; set; } = 10;
    /// <summary>A joiner is sent the room's buffered events a slice at a time, topping its send queue up to this many bytes.</summary>
    public int ReplaySliceBytes { get; set; } = 256 * 1024;
    /// <summary>Joins (and rejoins) one connection may make per minute, with a burst of a tenth of that (at least 5).</summary>
    public int MaxJoinsPerConnectionPerMinute { get; set; } = 60;
    public int DisconnectTimeoutMs { get; set; } = 5000;
    /// <summary>How often lobby room-list changes are pushed and inactive players expire.</summary>
    public int HousekeepingIntervalMs { get; set; } = 50;
    /// <summary>
    /// 0: observed-state packets are sent at once, like calls (lowest latency). 1-15: they wait for the
    /// network threads' tick of that many milliseconds, which costs far less CPU under heavy load.
    /// </summary>
    public int StateFlushIntervalMs { get; set; }
    /// <summary>
    /// With state sent at once: the least time in microseconds between two wake-ups of the send loops for
    /// state. Under load, state arriving inside the interval rides on the next wake-up; 0 wakes per packet.
    /// </summary>
    public int StateWakeIntervalUs { get; set; } = 500;
    /// <summary>Sockets sharing the port (Linux only; elsewhere always 1), each with its own network threads.</summary>
    public int NetThreads { get; set; } = 1;
    /// <summary>Lines of the server log, delivered from server threads one at a time; null writes to standard error.</summary>
    public Action<string>? LogSink { get; set; }
    /// <summary>Monotonic time in seconds; null uses a stopwatch. Tests pass a manual clock.</summary>
    public Func<double>? Clock { get; set; }
}
