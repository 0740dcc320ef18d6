/*
 * Encodes one entry of RoomListMessage as a length-prefixed name and five single bytes;
 * RoomListMessage.Read relies on that seven-byte minimum.
 */
namespace Kalvost.Net.Protocol;

/// <summary>One entry of the lobby's room list as the server pushed it.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsVisible, bool RemovedFromList)
{
    public void Write(WireWriter w)
    {
        w.WriteString(Name);
        // Counts above 255 go out as 255; the cast alone would wrap, turning 300 into 44.
        w.WriteByte((byte)Math.Min(PlayerCount, 255));
        w.WriteByte((byte)MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteBool(RemovedFromList);
    }

    public static RoomInfo Read(ref WireReader r) =>
        new(r.ReadString(ProtocolLimits.MaxNameBytes), r.ReadByte(), r.ReadByte(), r.ReadBool(), r.ReadBool(), r.ReadBool());
}
