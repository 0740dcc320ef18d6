namespace Kalvost.Net.Protocol.Messages;

/// <summary>The room asked for was created; the join answer follows.</summary>
public readonly record struct CreatedRoomMessage(string Name)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.CreatedRoom);
        w.WriteString(Name);
    }

    public static CreatedRoomMessage Read(ref WireReader r) => new(r.ReadString(ProtocolLimits.MaxNameBytes));
}
