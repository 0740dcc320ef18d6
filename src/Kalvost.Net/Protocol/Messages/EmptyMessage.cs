namespace Kalvost.Net.Protocol.Messages;

/// <summary>
/// The operations that are their first byte alone: JoinLobby and LeaveLobby from clients; JoinedLobby,
/// LeftLobby and LeftRoom from the server. Their reading is the end check every message gets.
/// </summary>
public static class EmptyMessage
{
    public static void Write(WireWriter w, ClientOp op) => w.WriteByte((byte)op);

    public static void Write(WireWriter w, ServerOp op) => w.WriteByte((byte)op);
}
