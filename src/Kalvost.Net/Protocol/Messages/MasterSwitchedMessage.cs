/*
 * Tells clients the actor number of the room's new master, as an operation byte and an int.
 */
namespace Kalvost.Net.Protocol.Messages;

public readonly record struct MasterSwitchedMessage(int ActorNumber)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.MasterSwitched);
        w.WriteInt(ActorNumber);
    }

    public static MasterSwitchedMessage Read(ref WireReader r) => new(r.ReadInt());
}
