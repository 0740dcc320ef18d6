/*
 * Serves clients that browse the room list: a join is answered with the full list, and later
 * changes follow in partial ones. MarkDirty collects changed rooms in _dirtyRooms; FlushLobby
 * writes their state to the members of _lobby and empties the collection. Packets are built in the
 * shared writer _w, so each is sent before the next Reset.
 */
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;

namespace Kalvost.Server;

public sealed partial class RoomServer
{
    private void JoinLobby(Connection conn)
    {
        if (conn.Room is not null)
        {
            Refuse(conn, ClientOp.JoinLobby, NetErrorCode.AlreadyInRoom, "leave the room before joining the lobby");
            return;
        }
        // A repeated join adds no second entry to _lobby but still gets a fresh full list.
        if (!conn.InLobby)
        {
            conn.InLobby = true;
            _lobby.Add(conn);
        }
        _w.Reset();
        EmptyMessage.Write(_w, ServerOp.JoinedLobby);
        Send(conn, _w.WrittenSpan);
        _w.Reset();
        int countAt = RoomListMessage.Begin(_w, full: true);
        int n = 0;
        foreach (var room in _roomOrder)
        {
            RoomInfo info;
            lock (room.Gate)
            {
                // Skipped rooms are not counted, so the count is only known after the loop and End
                // fills it in at countAt.
                if (!room.IsVisible || room.Removed) continue;
                info = room.ToInfo(false);
            }
            info.Write(_w);
            n++;
        }
        RoomListMessage.End(_w, countAt, n);
        Send(conn, _w.WrittenSpan);
    }

    private void LeaveLobby(Connection conn)
    {
        if (!conn.InLobby) return;
        LeaveLobbyList(conn);
        _w.Reset();
        EmptyMessage.Write(_w, ServerOp.LeftLobby);
        Send(conn, _w.WrittenSpan);
    }

    private void LeaveLobbyList(Connection conn)
    {
        if (!conn.InLobby) return;
        conn.InLobby = false;
        _lobby.Remove(conn);
    }

    private void MarkDirty(Room room)
    {
        if (!_dirtyRooms.Contains(room)) _dirtyRooms.Add(room);
    }

    /// <summary>Pushes the rooms changed since the last push to every lobby member.</summary>
    private void FlushLobby()
    {
        if (_dirtyRooms.Count == 0) return;
        // changes come in lists of at most so many rooms
        for (int start = 0; _lobby.Count > 0 && start < _dirtyRooms.Count; start += ProtocolLimits.MaxListedRooms)
        {
            // With 5 changed rooms and a limit of 2, the slices are 0-2, 2-4 and 4-5.
            int end = Math.Min(_dirtyRooms.Count, start + ProtocolLimits.MaxListedRooms);
            _w.Reset();
            int countAt = RoomListMessage.Begin(_w, full: false);
            for (int i = start; i < end; i++)
            {
                var room = _dirtyRooms[i];
                RoomInfo info;
                // State is read at push time, so several changes to a room merge into one entry.
                lock (room.Gate) info = room.ToInfo(room.Removed);
                info.Write(_w);
            }
            RoomListMessage.End(_w, countAt, end - start);
            foreach (var c in _lobby) Send(c, _w.WrittenSpan);
        }
        // Cleared even with an empty lobby, since whoever joins later starts from a full list.
        _dirtyRooms.Clear();
    }
}
