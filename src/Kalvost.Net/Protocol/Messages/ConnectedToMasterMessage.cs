namespace Kalvost.Net.Protocol.Messages;

/// <summary>The server's greeting: the user id it knows the client by, and its clock.</summary>
public readonly record struct ConnectedToMasterMessage(string UserId, double ServerTime)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.ConnectedToMaster);
        w.WriteString(UserId);
        w.WriteDouble(ServerTime);
    }

    public static ConnectedToMasterMessage Read(ref WireReader r) => new(r.ReadString(ProtocolLimits.MaxUserIdBytes), r.ReadDouble());
}
