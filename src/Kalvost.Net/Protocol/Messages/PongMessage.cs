namespace Kalvost.Net.Protocol.Messages;

/// <summary>Answer to a <see cref="PingRequest"/>: the client's time echoed and the server's.</summary>
public readonly record struct PongMessage(double ClientTime, double ServerTime)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.Pong);
        w.WriteDouble(ClientTime);
        w.WriteDouble(ServerTime);
    }

    public static PongMessage Read(ref WireReader r) => new(r.ReadDouble(), r.ReadDouble());
}
