namespace Kalvost.Net.Protocol.Messages;

/// <summary>The room's custom properties changed, by the given actor (null values deleted keys).</summary>
public readonly record struct RoomPropertiesChangedMessage(int ActorNumber, NetProperties Changes)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.RoomPropertiesChanged);
        w.WriteInt(ActorNumber);
        WireValues.WriteProperties(w, Changes);
    }

    public static RoomPropertiesChangedMessage Read(ref WireReader r) => new(r.ReadInt(), WireValues.ReadProperties(ref r));
}
