namespace Kalvost.Net.Protocol.Messages;

/// <summary>Creates and joins a room; an empty name lets the server pick one.</summary>
public readonly record struct CreateRoomRequest(string Name, RoomOptions Options)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.CreateRoom);
        w.WriteString(Name);
        Options.Write(w);
    }

    public static CreateRoomRequest Read(ref WireReader r) =>
        new(r.ReadString(ProtocolLimits.MaxNameBytes), RoomOptions.Read(ref r));
}
