namespace Kalvost.Net.Protocol.Messages;

/// <summary>
/// The join answer: the room's options and properties, the joiner's actor number, the master, every
/// seat in actor order (inactive ones included), the last scene load and the seat's secret rejoin token.
/// </summary>
public sealed record JoinedRoomMessage(
    string Name, byte MaxPlayers, bool IsOpen, bool IsVisible, bool PublishUserIds, int InactiveTimeoutMs,
    NetProperties Properties, int LocalActor, int MasterActor, IReadOnlyList<PlayerRecord> Players, SceneRef Scene, string RejoinToken)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.JoinedRoom);
        w.WriteString(Name);
        w.WriteByte(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteBool(PublishUserIds);
        w.WriteInt(InactiveTimeoutMs);
        WireValues.WriteProperties(w, Properties);
        w.WriteInt(LocalActor);
        w.WriteInt(MasterActor);
        if (Players.Count > ProtocolLimits.MaxSeatsPerRoom) throw new ArgumentException($"more than {ProtocolLimits.MaxSeatsPerRoom} seats");
        w.WriteUShort((ushort)Players.Count);
        foreach (var p in Players) p.Write(w);
        Scene.Write(w);
        w.WriteString(RejoinToken);
    }

    public static JoinedRoomMessage Read(ref WireReader r)
    {
        string name = r.ReadString(ProtocolLimits.MaxNameBytes);
        byte maxPlayers = r.ReadByte();
        bool open = r.ReadBool();
        bool visible = r.ReadBool();
        bool publish = r.ReadBool();
        int timeout = r.ReadInt();
        if (timeout < 0 || timeout > RoomOptions.MaxInactiveTimeoutMs) r.Fail();
        var props = WireValues.ReadProperties(ref r);
        int me = r.ReadInt();
        int master = r.ReadInt();
        int n = r.ReadUShort();
        // the smallest seat is 10 bytes
        if (n > ProtocolLimits.MaxSeatsPerRoom || (long)n * 10 > r.Remaining) r.Fail();
        var players = new List<PlayerRecord>(r.Failed ? 0 : n);
        for (int i = 0; i < n && !r.Failed; i++) players.Add(PlayerRecord.Read(ref r));
        var scene = SceneRef.Read(ref r, allowNone: true);
        // Servers before rejoin tokens end the answer here.
        string token = r.AtEnd ? string.Empty : r.ReadString(ProtocolLimits.MaxRejoinTokenBytes);
        return new(name, maxPlayers, open, visible, publish, timeout, props, me, master, players, scene, token);
    }
}
