/*
 * Tells clients the room's open flag, visibility and player limit in one opcode and three bytes;
 * Read expects the opcode already consumed.
 */
namespace Kalvost.Net.Protocol.Messages;

public readonly record struct RoomFlagsChangedMessage(bool IsOpen, bool IsVisible, byte MaxPlayers)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.RoomFlagsChanged);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteByte(MaxPlayers);
    }

    public static RoomFlagsChangedMessage Read(ref WireReader r) => new(r.ReadBool(), r.ReadBool(), r.ReadByte());
}
