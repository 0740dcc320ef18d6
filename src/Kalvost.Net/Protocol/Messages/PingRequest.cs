namespace Kalvost.Net.Protocol.Messages;

/// <summary>Clock probe; the server answers with a <see cref="PongMessage"/>.</summary>
public readonly record struct PingRequest(double ClientTime)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.Ping);
        w.WriteDouble(ClientTime);
    }

    public static PingRequest Read(ref WireReader r) => new(r.ReadDouble());
}
