namespace Kalvost.Net.Protocol.Messages;

/// <summary>Master client only: hands the master role to another active player.</summary>
public readonly record struct SetMasterClientRequest(int ActorNumber)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.SetMasterClient);
        w.WriteInt(ActorNumber);
    }

    public static SetMasterClientRequest Read(ref WireReader r) => new(r.ReadInt());
}
