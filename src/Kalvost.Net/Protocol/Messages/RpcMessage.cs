namespace Kalvost.Net.Protocol.Messages;

/// <summary>A relayed call: sender actor and server time, then the <see cref="RpcRequest"/> body as the sender wrote it.</summary>
public static class RpcMessage
{
    public static void WriteHeader(WireWriter w, int sender, double serverTime)
    {
        w.WriteByte((byte)ServerOp.Rpc);
        w.WriteInt(sender);
        w.WriteDouble(serverTime);
    }

    public static void ReadHeader(ref WireReader r, out int sender, out double serverTime)
    {
        sender = r.ReadInt();
        serverTime = r.ReadDouble();
    }
}
