namespace Kalvost.Net.Protocol.Messages;

/// <summary>Changes the sender's custom properties; null values delete keys.</summary>
public readonly record struct SetPlayerPropertiesRequest(NetProperties Changes)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.SetPlayerProperties);
        WireValues.WriteProperties(w, Changes);
    }

    public static SetPlayerPropertiesRequest Read(ref WireReader r) => new(WireValues.ReadProperties(ref r));
}
