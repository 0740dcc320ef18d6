namespace Kalvost.Net.Protocol.Messages;

/// <summary>A player took a new seat, or took its inactive seat back.</summary>
public readonly record struct PlayerEnteredMessage(PlayerRecord Player)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.PlayerEntered);
        Player.Write(w);
    }

    public static PlayerEnteredMessage Read(ref WireReader r) => new(PlayerRecord.Read(ref r));
}
