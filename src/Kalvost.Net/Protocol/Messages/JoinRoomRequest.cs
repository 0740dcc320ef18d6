namespace Kalvost.Net.Protocol.Messages;

/// <summary>Joins a room by name; the rejoin token (empty when none) takes back an inactive seat.</summary>
public readonly record struct JoinRoomRequest(string Name, string RejoinToken)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.JoinRoom);
        w.WriteString(Name);
        if (RejoinToken.Length > 0) w.WriteString(RejoinToken);
    }

    public static JoinRoomRequest Read(ref WireReader r)
    {
        string name = r.ReadString(ProtocolLimits.MaxNameBytes);
        // The token came later: a join without it is a fresh join.
        string token = r.AtEnd ? string.Empty : r.ReadString(ProtocolLimits.MaxRejoinTokenBytes);
        return new(name, token);
    }
}
