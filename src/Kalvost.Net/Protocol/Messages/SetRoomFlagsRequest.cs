namespace Kalvost.Net.Protocol.Messages;

/// <summary>Master client only: the room's open flag, visibility and player limit.</summary>
public readonly record struct SetRoomFlagsRequest(bool IsOpen, bool IsVisible, byte MaxPlayers)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.SetRoomFlags);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteByte(MaxPlayers);
    }

    public static SetRoomFlagsRequest Read(ref WireReader r) => new(r.ReadBool(), r.ReadBool(), r.ReadByte());
}
