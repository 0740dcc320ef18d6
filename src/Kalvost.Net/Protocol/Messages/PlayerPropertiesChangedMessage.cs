/*
 * Pairs an actor number with a table of property changes. Write puts the opcode first, while Read
 * starts after it, so the caller must already have consumed that byte.
 */
namespace Kalvost.Net.Protocol.Messages;

/// <summary>A player's custom properties changed (null values deleted keys).</summary>
public readonly record struct PlayerPropertiesChangedMessage(int ActorNumber, NetProperties Changes)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.PlayerPropertiesChanged);
        w.WriteInt(ActorNumber);
        WireValues.WriteProperties(w, Changes);
    }

    public static PlayerPropertiesChangedMessage Read(ref WireReader r) => new(r.ReadInt(), WireValues.ReadProperties(ref r));
}
