namespace Kalvost.Net.Protocol.Messages;

/// <summary>A room creation was refused, with a <see cref="NetErrorCode"/> and a text.</summary>
public readonly record struct CreateFailedMessage(short Code, string Message)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.CreateFailed);
        w.WriteShort(Code);
        w.WriteString(Message);
    }

    public static CreateFailedMessage Read(ref WireReader r) => new(r.ReadShort(), r.ReadString(ProtocolLimits.MaxStringBytes));
}
