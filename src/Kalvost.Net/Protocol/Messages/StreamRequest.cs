namespace Kalvost.Net.Protocol.Messages;

/// <summary>
/// Observed state: a timestamp, then one or more blocks of view id, 16-bit length and the view's
/// state bytes (at most <see cref="ProtocolLimits.MaxStateBytes"/>). Written and read in place.
/// </summary>
public static class StreamRequest
{
    public static void WriteHeader(WireWriter w, double timestamp)
    {
        w.WriteByte((byte)ClientOp.Stream);
        w.WriteDouble(timestamp);
    }

    /// <summary>Starts a block; returns where its length goes, for <see cref="EndBlock"/>.</summary>
    public static int BeginBlock(WireWriter w, int viewId)
    {
        w.WriteInt(viewId);
        int lenAt = w.Length;
        w.WriteUShort(0);
        return lenAt;
    }

    /// <summary>The block's state length, patched in when within the limit; the caller drops the block otherwise.</summary>
    public static int EndBlock(WireWriter w, int lenAt)
    {
        int len = w.Length - lenAt - 2;
        if (len <= ProtocolLimits.MaxStateBytes) w.PatchUShort(lenAt, (ushort)len);
        return len;
    }

    public static double ReadTimestamp(ref WireReader r) => r.ReadDouble();

    /// <summary>One block's state bytes; call while the reader is not at its end.</summary>
    public static ReadOnlySpan<byte> ReadBlock(ref WireReader r, out int viewId)
    {
        viewId = r.ReadInt();
        int len = r.ReadUShort();
        if (len > ProtocolLimits.MaxStateBytes) r.Fail();
        return r.ReadRaw(len);
    }
}
