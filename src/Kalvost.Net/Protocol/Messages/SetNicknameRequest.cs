/*
 * Carries a nickname to the server; Read expects the opcode consumed and fails the reader beyond
 * MaxNicknameBytes.
 */
namespace Kalvost.Net.Protocol.Messages;

public readonly record struct SetNicknameRequest(string Nickname)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.SetNickname);
        w.WriteString(Nickname);
    }

    public static SetNicknameRequest Read(ref WireReader r) => new(r.ReadString(ProtocolLimits.MaxNicknameBytes));
}
