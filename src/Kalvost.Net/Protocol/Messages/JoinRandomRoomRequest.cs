namespace Kalvost.Net.Protocol.Messages;

/// <summary>Joins any open, visible room with a free seat whose properties match the filter (and player limit, when not 0).</summary>
public readonly record struct JoinRandomRoomRequest(NetProperties? Filter, byte MaxPlayers)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.JoinRandomRoom);
        WireValues.WriteProperties(w, Filter);
        w.WriteByte(MaxPlayers);
    }

    public static JoinRandomRoomRequest Read(ref WireReader r) => new(WireValues.ReadProperties(ref r), r.ReadByte());
}
