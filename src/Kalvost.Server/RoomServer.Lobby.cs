using Kalvost.Net.Protocol;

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
        if (!conn.InLobby)
        {
            conn.InLobby = true;
            _lobby.Add(conn);
        }
        _w.Reset();
        _w.WriteByte((byte)ServerOp.JoinedLobby);
        Send(conn, _w.WrittenSpan);
        _w.Reset();
        _w.WriteByte((byte)ServerOp.RoomList);
        _w.WriteBool(true);
        int countAt = _w.Length;
        _w.WriteUShort(0);
        int n = 0;
        foreach (var room in _roomOrder)
        {
            RoomInfo info;
            lock (room.Gate)
            {
                if (!room.IsVisible || room.Removed) continue;
                info = room.ToInfo(false);
            }
            info.Write(_w);
            n++;
        }
        _w.PatchUShort(countAt, (ushort)n);
        Send(conn, _w.WrittenSpan);
    }

    private void LeaveLobby(Connection conn)
    {
        if (!conn.InLobby) return;
        LeaveLobbyList(conn);
        _w.Reset();
        _w.WriteByte((byte)ServerOp.LeftLobby);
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
        if (_lobby.Count > 0)
        {
            _w.Reset();
            _w.WriteByte((byte)ServerOp.RoomList);
            _w.WriteBool(false);
            _w.WriteUShort((ushort)Math.Min(_dirtyRooms.Count, ushort.MaxValue));
            for (int i = 0; i < _dirtyRooms.Count && i < ushort.MaxValue; i++)
            {
                var room = _dirtyRooms[i];
                RoomInfo info;
                lock (room.Gate) info = room.ToInfo(room.Removed);
                info.Write(_w);
            }
            foreach (var c in _lobby) Send(c, _w.WrittenSpan);
        }
        _dirtyRooms.Clear();
    }
}
