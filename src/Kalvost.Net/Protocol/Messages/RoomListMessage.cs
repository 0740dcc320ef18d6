namespace Kalvost.Net.Protocol.Messages;

/// <summary>
/// Lobby rooms: the whole list (Full) or the changed entries, at most <see cref="ProtocolLimits.MaxListedRooms"/>
/// a message; the server splits longer lists.
/// </summary>
public sealed record RoomListMessage(bool Full, IReadOnlyList<RoomInfo> Rooms)
{
    public void Write(WireWriter w)
    {
        int countAt = Begin(w, Full);
        foreach (var info in Rooms) info.Write(w);
        End(w, countAt, Rooms.Count);
    }

    /// <summary>Writes the head; entries follow, then <see cref="End"/> with their count.</summary>
    public static int Begin(WireWriter w, bool full)
    {
        w.WriteByte((byte)ServerOp.RoomList);
        w.WriteBool(full);
        int countAt = w.Length;
        w.WriteUShort(0);
        return countAt;
    }

    public static void End(WireWriter w, int countAt, int count)
    {
        if (count > ProtocolLimits.MaxListedRooms) throw new ArgumentException($"more than {ProtocolLimits.MaxListedRooms} rooms in one list");
        w.PatchUShort(countAt, (ushort)count);
    }

    public static RoomListMessage Read(ref WireReader r)
    {
        bool full = r.ReadBool();
        int n = r.ReadUShort();
        // the smallest entry is an empty name and five bytes
        if (n > ProtocolLimits.MaxListedRooms || (long)n * 7 > r.Remaining) r.Fail();
        var list = new List<RoomInfo>(r.Failed ? 0 : n);
        for (int i = 0; i < n && !r.Failed; i++) list.Add(RoomInfo.Read(ref r));
        return new(full, list);
    }
}
