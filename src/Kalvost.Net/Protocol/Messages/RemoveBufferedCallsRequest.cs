namespace Kalvost.Net.Protocol.Messages;

/// <summary>Drops the room's kept calls for a view (the sender's own, or everyone's for the master).</summary>
public readonly record struct RemoveBufferedCallsRequest(int ViewId)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.RemoveBufferedCalls);
        w.WriteInt(ViewId);
    }

    public static RemoveBufferedCallsRequest Read(ref WireReader r) => new(r.ReadInt());
}
