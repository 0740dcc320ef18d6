namespace Kalvost.Net.Protocol.Messages;

/// <summary>Leaves the room; with BecomeInactive the room keeps the seat for its inactive timeout.</summary>
public readonly record struct LeaveRoomRequest(bool BecomeInactive)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.LeaveRoom);
        w.WriteBool(BecomeInactive);
    }

    public static LeaveRoomRequest Read(ref WireReader r) => new(r.ReadBool());
}
