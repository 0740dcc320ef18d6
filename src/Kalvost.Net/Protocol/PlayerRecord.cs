/*
 * Encodes one seat with no opcode of its own, because PlayerEnteredMessage embeds it after its
 * own. Null Properties go out as a zero count and come back as an empty table, not null.
 */
namespace Kalvost.Net.Protocol;

/// <summary>A room member as the server describes it to clients.</summary>
public readonly record struct PlayerRecord(int ActorNumber, string Nickname, string UserId, bool IsInactive, NetProperties? Properties)
{
    public void Write(WireWriter w)
    {
        w.WriteInt(ActorNumber);
        w.WriteString(Nickname);
        w.WriteString(UserId);
        w.WriteBool(IsInactive);
        WireValues.WriteProperties(w, Properties);
    }

    public static PlayerRecord Read(ref WireReader r) =>
        new(r.ReadInt(), r.ReadString(ProtocolLimits.MaxNicknameBytes), r.ReadString(ProtocolLimits.MaxUserIdBytes), r.ReadBool(), WireValues.ReadProperties(ref r));
}
