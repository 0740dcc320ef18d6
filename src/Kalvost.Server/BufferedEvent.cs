using System.Buffers;

namespace Kalvost.Server;

/// <summary>What a kept room event is, for removal rules.</summary>
internal enum BufferedKind : byte
{
    Rpc,
    Instantiate,
    SceneDestroy,
}

/// <summary>A relayed packet the room keeps for players who join later, exactly as it was sent.</summary>
internal sealed class BufferedEvent
{
    public BufferedEvent(long seq, BufferedKind kind, int sender, int viewId, ReadOnlySpan<byte> packet)
    {
        Seq = seq;
        Kind = kind;
        Sender = sender;
        ViewId = viewId;
        Length = packet.Length;
        Data = ArrayPool<byte>.Shared.Rent(packet.Length);
        packet.CopyTo(Data);
    }

    /// <summary>Order of keeping within the room, so a joiner's replay can resume where it stopped.</summary>
    public long Seq { get; }
    public BufferedKind Kind { get; }
    public int Sender { get; }
    /// <summary>The called view for calls, the first view for instantiations.</summary>
    public int ViewId { get; }
    public byte[] Data { get; private set; }
    public int Length { get; }
    public ReadOnlySpan<byte> Span => Data.AsSpan(0, Length);

    public void Release()
    {
        ArrayPool<byte>.Shared.Return(Data);
        Data = Array.Empty<byte>();
    }
}
