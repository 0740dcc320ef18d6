namespace Kalvost.Net.Protocol.Messages;

/// <summary>Changes the room's custom properties; null values delete keys.</summary>
public readonly record struct SetRoomPropertiesRequest(NetProperties Changes)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.SetRoomProperties);
        WireValues.WriteProperties(w, Changes);
    }

    public static SetRoomPropertiesRequest Read(ref WireReader r) => new(WireValues.ReadProperties(ref r));
}
