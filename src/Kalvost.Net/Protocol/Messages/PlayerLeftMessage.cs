namespace Kalvost.Net.Protocol.Messages;

/// <summary>A player left: inactive (its seat kept for a rejoin) or removed.</summary>
public readonly record struct PlayerLeftMessage(int ActorNumber, bool Inactive)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.PlayerLeft);
        w.WriteInt(ActorNumber);
        w.WriteBool(Inactive);
    }

    public static PlayerLeftMessage Read(ref WireReader r) => new(r.ReadInt(), r.ReadBool());
}
