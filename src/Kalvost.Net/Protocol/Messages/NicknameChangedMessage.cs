/*
 * Tells clients an actor's new nickname; Read expects the operation byte to be consumed and caps
 * the name at MaxNicknameBytes.
 */
namespace Kalvost.Net.Protocol.Messages;

public readonly record struct NicknameChangedMessage(int ActorNumber, string Nickname)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.NicknameChanged);
        w.WriteInt(ActorNumber);
        w.WriteString(Nickname);
    }

    public static NicknameChangedMessage Read(ref WireReader r) => new(r.ReadInt(), r.ReadString(ProtocolLimits.MaxNicknameBytes));
}
