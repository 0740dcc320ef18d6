namespace Kalvost.Net.Protocol.Messages;

/// <summary>Relayed observed state: the sender actor, then the <see cref="StreamRequest"/> body unchanged.</summary>
public static class StreamMessage
{
    public static void WriteHeader(WireWriter w, int sender)
    {
        w.WriteByte((byte)ServerOp.Stream);
        w.WriteInt(sender);
    }

    public static void ReadHeader(ref WireReader r, out int sender, out double timestamp)
    {
        sender = r.ReadInt();
        timestamp = StreamRequest.ReadTimestamp(ref r);
    }
}
