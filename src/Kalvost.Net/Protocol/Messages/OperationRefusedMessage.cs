namespace Kalvost.Net.Protocol.Messages;

/// <summary>An operation the server refused (not master, not the owner, over a limit), with a <see cref="NetErrorCode"/> and a text.</summary>
public readonly record struct OperationRefusedMessage(ClientOp Operation, short Code, string Message)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.OperationRefused);
        w.WriteByte((byte)Operation);
        w.WriteShort(Code);
        w.WriteString(Message);
    }

    public static OperationRefusedMessage Read(ref WireReader r) => new((ClientOp)r.ReadByte(), r.ReadShort(), r.ReadString(ProtocolLimits.MaxStringBytes));
}
