namespace Kalvost.Net.Protocol.Messages;

/// <summary>Destroys a networked object (any of its view ids) or a scene view.</summary>
public readonly record struct DestroyRequest(int ViewId)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.Destroy);
        w.WriteInt(ViewId);
    }

    public static DestroyRequest Read(ref WireReader r) => new(r.ReadInt());
}
