using System.Buffers;

namespace Kalvost.Server;

/// <summary>
/// One entry of a connection's outbox: a packet copied for later, or a replay of a room's buffered
/// events, read from the room's buffer as the connection's send queue drains (never copied whole).
/// </summary>
internal sealed class Outgoing
{
    private Outgoing(byte[]? data, int length, Room? room, long nextSeq, long endSeq, long deliveredAtStart = 0)
    {
        DeliveredAtStart = deliveredAtStart;
        IsReplay = data is null;
        Data = data;
        Length = length;
        Room = room;
        NextSeq = nextSeq;
        EndSeq = endSeq;
    }

    public static Outgoing Packet(ReadOnlySpan<byte> packet)
    {
        var data = ArrayPool<byte>.Shared.Rent(packet.Length);
        packet.CopyTo(data);
        return new Outgoing(data, packet.Length, null, 0, 0);
    }

    /// <summary>The room's events kept before the join (sequence numbers below <paramref name="endSeq"/>).</summary>
    public static Outgoing ReplayOf(Room room, long endSeq, long deliveredAtStart) => new(null, 0, room, 0, endSeq, deliveredAtStart);

    /// <summary>Messages the connection had acknowledged when the replay was queued; until it acknowledges more, the replay goes slowly.</summary>
    public long DeliveredAtStart { get; }

    public byte[]? Data { get; private set; }
    public int Length { get; }
    /// <summary>The replayed room; null for packets and for replays ended early (the player left).</summary>
    public Room? Room { get; set; }
    public long NextSeq { get; set; }
    public long EndSeq { get; }
    public bool IsReplay { get; }

    public ReadOnlySpan<byte> Span => Data.AsSpan(0, Length);

    public void Release()
    {
        if (Data is not null) ArrayPool<byte>.Shared.Return(Data);
        Data = null;
        Room = null;
    }
}
