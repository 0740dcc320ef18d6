namespace Kalvost.Net.Protocol.Messages;

/// <summary>A join (by name, or random when Random) was refused, with a <see cref="NetErrorCode"/> and a text.</summary>
public readonly record struct JoinFailedMessage(bool Random, short Code, string Message)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.JoinFailed);
        w.WriteBool(Random);
        w.WriteShort(Code);
        w.WriteString(Message);
    }

    public static JoinFailedMessage Read(ref WireReader r) => new(r.ReadBool(), r.ReadShort(), r.ReadString(ProtocolLimits.MaxStringBytes));
}
