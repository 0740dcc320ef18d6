namespace Kalvost.Net.Protocol.Messages;

/// <summary>A relayed creation: creator actor and server time, then the <see cref="InstantiateRequest"/> body.</summary>
public sealed record InstantiateMessage(int Sender, double ServerTime, InstantiateRequest Body)
{
    public void Write(WireWriter w)
    {
        WriteHeader(w, Sender, ServerTime);
        Body.WriteBody(w);
    }

    public static void WriteHeader(WireWriter w, int sender, double serverTime)
    {
        w.WriteByte((byte)ServerOp.Instantiate);
        w.WriteInt(sender);
        w.WriteDouble(serverTime);
    }

    public static InstantiateMessage Read(ref WireReader r) => new(r.ReadInt(), r.ReadDouble(), InstantiateRequest.Read(ref r));
}
