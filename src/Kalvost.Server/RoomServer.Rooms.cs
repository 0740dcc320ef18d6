/*
 * Creates rooms, seats players in them, empties seats and closes rooms. The create and join
 * requests are checked and charged to rate budgets, then end in Seat; leaving runs through
 * LeaveSeat, which may go on to RemoveSeat, SwitchMaster and CloseRoom. _rooms finds a room by
 * name and _roomOrder holds the same rooms in order of creation, so both change together. Many
 * methods take the room's lock while a caller already holds it, which works because a C# lock can
 * be taken again by its own thread. Most packets are built in the shared _w, so a nested call that
 * sends something overwrites what was there.
 */
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;

namespace Kalvost.Server;

public sealed partial class RoomServer
{
    private void CreateRoom(Connection conn, ref WireReader r)
    {
        var (name, options) = CreateRoomRequest.Read(ref r);
        if (!End(conn, ref r, ClientOp.CreateRoom)) return;
        if (conn.Room is not null)
        {
            CreateFailed(conn, NetErrorCode.AlreadyInRoom, "already in a room");
            return;
        }
        if (name.Length == 0)
        {
            // The counter alone does not make the name free, since a client may have picked such a
            // name itself. If the counter is at 4 and room-5 exists, the result is room-6.
            do name = $"room-{++_generatedRooms}"; while (_rooms.ContainsKey(name));
        }
        if (_rooms.ContainsKey(name))
        {
            CreateFailed(conn, NetErrorCode.RoomNameTaken, $"a room named \"{name}\" already exists");
            return;
        }
        int propertyBytes = WireValues.PropertiesSize(_measure, options.Properties);
        if (propertyBytes > ProtocolLimits.MaxRoomPropertiesBytes)
        {
            CreateFailed(conn, NetErrorCode.InvalidRequest,
                $"room properties take {propertyBytes} bytes, more than the limit of {ProtocolLimits.MaxRoomPropertiesBytes}");
            return;
        }
        // Comes after the checks on the request, so a bad name or oversized properties cost no
        // budget, and before the eviction, so a client over its limit cannot make another room
        // end.
        if (!TakeRoomCreation(conn)) return;
        if (_roomOrder.Count >= _settings.MaxRooms && !EvictAbandonedRoom())
        {
            CreateFailed(conn, NetErrorCode.ServerRoomLimit, "the server has no room for another room");
            return;
        }
        var room = new Room(name, options, _budget);
        _rooms.Add(name, room);
        _roomOrder.Add(room);
        _w.Reset();
        new CreatedRoomMessage(name).Write(_w);
        // Sent ahead of Seat, so the client learns of the creation, and of a generated name,
        // before it gets the joined-room message.
        Send(conn, _w.WrittenSpan);
        Seat(conn, room, rejoin: null);
    }

    /// <summary>Takes one room creation from the connection's and its address's budgets, or refuses the creation.</summary>
    private bool TakeRoomCreation(Connection conn)
    {
        double now = Now;
        int perConnection = _settings.MaxRoomsPerConnectionPerMinute, perAddress = _settings.MaxRoomsPerAddressPerMinute;
        var from = _addresses[conn.Address];
        // Loopback clients may skip the budget of their address, but the one of the connection
        // still applies to them.
        bool exempt = _settings.ExemptLoopback && System.Net.IPAddress.IsLoopback(conn.Address);
        // Check both before taking from either, so a refusal costs nothing.
        var c = conn.RoomCreations;
        var a = from.RoomCreations;
        // A limit of 6 a minute gives a rate of 6 / 60.0 = 0.1 a second, with 6 as the most that
        // can be saved up. Dividing by 60.0 keeps the fraction that integer division would lose.
        if (!c.TryTake(1, perConnection / 60.0, perConnection, now))
        {
            CreateFailed(conn, NetErrorCode.TooManyRooms, $"more than {perConnection} rooms a minute from this connection; try again later");
            return false;
        }
        if (!exempt && !a.TryTake(1, perAddress / 60.0, perAddress, now))
        {
            CreateFailed(conn, NetErrorCode.TooManyRooms, $"more than {perAddress} rooms a minute from this address; try again later");
            return false;
        }
        // Written back only once both budgets have agreed.
        conn.RoomCreations = c;
        if (!exempt) from.RoomCreations = a;
        from.LastRoomCreatedAt = now;
        return true;
    }

    /// <summary>
    /// With the room table full, ends the oldest room whose seats are all inactive (nobody is playing
    /// in it; its players may only come back), so abandoned rooms never hold slots others need.
    /// </summary>
    private bool EvictAbandonedRoom()
    {
        // _roomOrder grows at its end, so the first room that qualifies is the oldest. The method
        // returns right after CloseRoom, which changes the list being walked.
        for (int i = 0; i < _roomOrder.Count; i++)
        {
            var room = _roomOrder[i];
            lock (room.Gate)
            {
                if (room.Removed || room.ActiveCount > 0) continue;
                Log.Write($"server: room table full; ending room \"{room.Name}\", whose {room.Actors.Count} seat(s) are all inactive");
                // Runs from the end because each call takes a seat out of room.Actors; counting up
                // would skip seats. Nothing is announced, as no member is connected.
                for (int s = room.Actors.Count - 1; s >= 0; s--) RemoveSeatLocked(room, room.Actors[s], announce: false);
                CloseRoom(room);
            }
            return true;
        }
        return false;
    }

    private void CreateFailed(Connection conn, short code, string message)
    {
        _w.Reset();
        new CreateFailedMessage(code, message).Write(_w);
        Send(conn, _w.WrittenSpan);
    }

    private void JoinFailed(Connection conn, bool random, short code, string message)
    {
        _w.Reset();
        new JoinFailedMessage(random, code, message).Write(_w);
        Send(conn, _w.WrittenSpan);
    }

    private void JoinRoom(Connection conn, ref WireReader r)
    {
        var (name, token) = JoinRoomRequest.Read(ref r);
        if (!End(conn, ref r, ClientOp.JoinRoom)) return;
        if (conn.Room is not null)
        {
            JoinFailed(conn, false, NetErrorCode.AlreadyInRoom, "already in a room");
            return;
        }
        if (!_rooms.TryGetValue(name, out var room) || room.Removed)
        {
            JoinFailed(conn, false, NetErrorCode.RoomNotFound, $"no room named \"{name}\"");
            return;
        }
        // An unknown room name was already refused at no cost; from here on a closed or full room
        // or a wrong token uses up one join.
        if (!TakeJoin(conn, random: false)) return;
        lock (room.Gate)
        {
            // A closed room lets nobody in, rejoins included; a rejoin needs no free seat, it holds one.
            if (!room.IsOpen)
            {
                JoinFailed(conn, false, NetErrorCode.RoomClosed, $"room \"{name}\" is closed");
                return;
            }
            var seat = room.FindInactiveByUserId(conn.UserId);
            if (seat is not null && !seat.RejoinTokenMatches(token))
            {
                // User ids are chosen by clients and may be published: only the seat's token proves it is theirs.
                Log.Write($"server: {conn} asked for inactive seat {seat.ActorNumber} of \"{name}\" without its rejoin token; refused");
                JoinFailed(conn, false, NetErrorCode.NotAllowed, $"an inactive seat of this user id is held in room \"{name}\"; only its rejoin token takes it back");
                return;
            }
            // Only a new seat needs space. In a room of 4 with 3 active players and 1 inactive
            // seat, the owner of that seat gets in and a stranger does not.
            if (seat is null && room.IsFull)
            {
                JoinFailed(conn, false, NetErrorCode.RoomFull, $"room \"{name}\" is full");
                return;
            }
            Seat(conn, room, seat);
        }
    }

    private void JoinRandomRoom(Connection conn, ref WireReader r)
    {
        var (filter, maxPlayers) = JoinRandomRoomRequest.Read(ref r);
        if (!End(conn, ref r, ClientOp.JoinRandomRoom)) return;
        if (conn.Room is not null)
        {
            JoinFailed(conn, true, NetErrorCode.AlreadyInRoom, "already in a room");
            return;
        }
        // Taken before the search, so a search that finds no room costs a join as well.
        if (!TakeJoin(conn, random: true)) return;
        // The first room that fits wins, in order of creation, so older rooms fill up before newer
        // ones.
        for (int i = 0; i < _roomOrder.Count; i++)
        {
            var room = _roomOrder[i];
            lock (room.Gate)
            {
                if (room.Removed || !room.IsOpen || !room.IsVisible || room.IsFull) continue;
                // Zero accepts rooms of any size. Another value must match exactly: 4 does not
                // find a room for 8.
                if (maxPlayers != 0 && room.MaxPlayers != maxPlayers) continue;
                if (filter is not null && !Matches(room.Properties, filter)) continue;
                // a user id with an inactive seat here may only take that seat back (with its token), never a second one
                if (room.FindInactiveByUserId(conn.UserId) is not null) continue;
                // Still under the lock that covered the checks, so the room cannot fill up or
                // close in between.
                Seat(conn, room, null);
            }
            return;
        }
        JoinFailed(conn, true, NetErrorCode.NoMatchFound, "no open room to join");
    }

    /// <summary>
    /// Takes one join from the connection's budget, or refuses the join: every join is answered with the
    /// room's state and buffered events, so a join-and-leave loop must not be free.
    /// </summary>
    private bool TakeJoin(Connection conn, bool random)
    {
        int perMinute = _settings.MaxJoinsPerConnectionPerMinute;
        // A limit of 30 a minute refills at 30 / 60.0 = 0.5 a second; JoinBurst sets how many
        // joins may be saved up.
        if (conn.Joins.TryTake(1, perMinute / 60.0, Connection.JoinBurst(perMinute), Now)) return true;
        JoinFailed(conn, random, NetErrorCode.TooManyJoins, $"more than {perMinute} joins a minute from this connection; try again later");
        return false;
    }

    private static bool Matches(NetProperties props, NetProperties filter)
    {
        // Each key of the filter must be present with an equal value. Further properties of the
        // room do not matter, and an empty filter matches every room.
        foreach (var kv in filter)
        {
            if (!props.TryGetValue(kv.Key, out var v) || !Equals(v, kv.Value)) return false;
        }
        return true;
    }

    /// <summary>Puts a connection into a room (a new seat, or its inactive one back) and tells everyone.</summary>
    private void Seat(Connection conn, Room room, RoomActor? rejoin)
    {
        lock (room.Gate) SeatLocked(conn, room, rejoin);
    }

    private void SeatLocked(Connection conn, Room room, RoomActor? rejoin)
    {
        // A seated connection no longer gets room list updates; the client must join the lobby
        // again after leaving the room.
        LeaveLobbyList(conn);
        RoomActor actor;
        if (rejoin is not null)
        {
            // The old seat is used again, so the player keeps its actor number and with it the
            // ownership of its objects and kept calls.
            actor = rejoin;
            actor.Connection = conn;
            actor.Nickname = conn.Nickname;
            // The seat's properties are the player's again; the connection's limit counts them from here.
            conn.Properties.Clear();
            conn.Properties.Merge(actor.Properties);
        }
        else
        {
            // Numbers count up and a freed one is not handed out again here. View ids are derived
            // from them, so a newcomer does not inherit the id range of a player who left.
            actor = new RoomActor(room.NextActorNumber++, conn);
            room.Actors.Add(actor);
        }
        conn.Room = room;
        conn.Actor = actor;
        // Zero means no master: the room is new, or its last active player went inactive. Whoever
        // is seated next takes over and learns it from the message below.
        if (room.MasterActor == 0) room.MasterActor = actor.ActorNumber;

        // The joiner's own record shows its user id even when the room does not publish them; the
        // other records follow the room's setting.
        var seats = new PlayerRecord[room.Actors.Count];
        for (int i = 0; i < seats.Length; i++) seats[i] = room.Actors[i].ToRecord(room.PublishUserIds || room.Actors[i] == actor);
        _w.Reset();
        // A new rejoin token is made at each seating and goes only to the player seated, in this
        // message.
        new JoinedRoomMessage(room.Name, room.MaxPlayers, room.IsOpen, room.IsVisible, room.PublishUserIds, room.InactiveTimeoutMs,
            room.Properties, actor.ActorNumber, room.MasterActor, seats, new SceneRef(room.SceneKind, room.SceneIndex, room.SceneName),
            actor.NewRejoinToken()).Write(_w);
        Send(conn, _w.WrittenSpan);
        // Must follow the joined-room message, so the client knows the room before its buffered
        // events arrive. Reliable packets sent to the joiner from now on wait behind the replay.
        StartReplay(conn, room);

        _w.Reset();
        new PlayerEnteredMessage(actor.ToRecord(room.PublishUserIds)).Write(_w);
        // The newcomer is left out because it already found itself in the list of seats.
        SendToOthers(room, actor, _w.WrittenSpan);
        MarkDirty(room);
    }

    private void LeaveRoom(Connection conn, ref WireReader r)
    {
        bool becomeInactive = LeaveRoomRequest.Read(ref r).BecomeInactive;
        if (!End(conn, ref r, ClientOp.LeaveRoom)) return;
        if (!InRoom(conn, ClientOp.LeaveRoom, out var room, out var actor)) return;
        lock (room.Gate)
        {
            // Detached under the room's lock, so a call or state packet that is waiting for the
            // lock in Relay then finds the player gone.
            conn.Room = null;
            conn.Actor = null;
            EndReplay(conn);
            // A room with an inactive timeout of 0 keeps no seats, so the wish to become inactive
            // is ignored there and the seat is removed.
            LeaveSeat(room, actor, becomeInactive && room.InactiveTimeoutMs > 0);
        }
        // Built only now, because LeaveSeat writes its own notices into _w.
        _w.Reset();
        EmptyMessage.Write(_w, ServerOp.LeftRoom);
        Send(conn, _w.WrittenSpan);
    }

    /// <summary>Empties a seat: inactive (kept for the room's inactive timeout) or removed for good.</summary>
    private void LeaveSeat(Room room, RoomActor actor, bool inactive)
    {
        lock (room.Gate) LeaveSeatLocked(room, actor, inactive);
    }

    private void LeaveSeatLocked(Room room, RoomActor actor, bool inactive)
    {
        if (inactive)
        {
            // Cleared first, so that SendToAll below passes over the player who is leaving.
            actor.Connection = null;
            // The timeout is in milliseconds and Now in seconds: 30000 gives Now + 30.
            actor.InactiveUntil = Now + room.InactiveTimeoutMs / 1000.0;
            _w.Reset();
            new PlayerLeftMessage(actor.ActorNumber, Inactive: true).Write(_w);
            SendToAll(room, _w.WrittenSpan);
            // An inactive player cannot stay master. If no one is active, the room is left without
            // a master until somebody is seated.
            if (room.MasterActor == actor.ActorNumber) SwitchMaster(room, room.LowestActiveActor());
            MarkDirty(room);
        }
        else RemoveSeat(room, actor, announce: true);
        // Inactive seats keep the room alive, so it closes only when the last seat is gone.
        if (room.ActiveCount == 0 && room.Actors.Count == 0) CloseRoom(room);
    }

    /// <summary>Removes a seat with everything its player left in the room (kept calls, networked objects).</summary>
    private void RemoveSeat(Room room, RoomActor actor, bool announce)
    {
        lock (room.Gate) RemoveSeatLocked(room, actor, announce);
    }

    private void RemoveSeatLocked(Room room, RoomActor actor, bool announce)
    {
        // The seat goes first, so the notices and the choice of a new master below no longer take
        // it into account.
        room.Actors.Remove(actor);
        actor.Connection = null;
        int n = actor.ActorNumber;
        // a destroyed scene object stays destroyed for late joiners whoever destroyed it
        room.RemoveBuffered(e => e.Sender == n && e.Kind != BufferedKind.SceneDestroy);
        // Roots are gathered before anything is removed, so the loop over Instantiations does not
        // change what it walks.
        List<int>? gone = null;
        foreach (var inst in room.Instantiations.Values)
        {
            if (inst.Owner != n) continue;
            (gone ??= new()).Add(inst.RootViewId);
        }
        if (gone is not null)
        {
            foreach (int root in gone)
            {
                var inst = room.Instantiations[root];
                room.Instantiations.Remove(root);
                foreach (int v in inst.ViewIds) room.ViewOwners.Remove(v);
                // The player's own events are already gone; this removes calls that others made on
                // its objects, which would otherwise reach later joiners without their view.
                room.RemoveBuffered(e => e.Kind == BufferedKind.Rpc && Array.IndexOf(inst.ViewIds, e.ViewId) >= 0);
                WriteDestroy(0, inst.ViewIds);
                SendDestroy(room, null, inst, _w.WrittenSpan);
            }
        }
        if (announce)
        {
            _w.Reset();
            new PlayerLeftMessage(n, Inactive: false).Write(_w);
            SendToAll(room, _w.WrittenSpan);
        }
        // Done after the leave notice, so members hear that the old master left before they hear
        // who replaces it.
        if (room.MasterActor == n) SwitchMaster(room, room.LowestActiveActor());
        MarkDirty(room);
    }

    private void SwitchMaster(Room room, int actorNumber)
    {
        lock (room.Gate) SwitchMasterLocked(room, actorNumber);
    }

    private void SwitchMasterLocked(Room room, int actorNumber)
    {
        if (room.MasterActor == actorNumber) return;
        room.MasterActor = actorNumber;
        // With no active player left there is nobody to tell; SeatLocked appoints the next one.
        if (actorNumber == 0) return;
        _w.Reset();
        new MasterSwitchedMessage(actorNumber).Write(_w);
        SendToAll(room, _w.WrittenSpan);
    }

    private void CloseRoom(Room room)
    {
        // Closing twice does nothing the second time, so the buffer is released once and the name,
        // perhaps in use by a newer room by then, is left alone.
        if (room.Removed) return;
        lock (room.Gate)
        {
            // Set under the room's lock, so code that takes the lock later can see that the room
            // has ended even if it still holds a reference.
            room.Removed = true;
            room.ReleaseAll();
        }
        _rooms.Remove(room.Name);
        _roomOrder.Remove(room);
        // _dirtyRooms still refers to the room after it has left both collections, and the next
        // FlushLobby uses Removed to report it as gone.
        MarkDirty(room);
    }

    /// <summary>Sends to every active member; the caller holds the room's lock.</summary>
    private void SendToAll(Room room, ReadOnlySpan<byte> data)
    {
        // Inactive seats have no connection and are passed over.
        var actors = room.Actors;
        for (int i = 0; i < actors.Count; i++)
            if (actors[i].Connection is { } c) Send(c, data);
    }

    /// <summary>Sends to every active member but one; the caller holds the room's lock.</summary>
    private void SendToOthers(Room room, RoomActor except, ReadOnlySpan<byte> data)
    {
        var actors = room.Actors;
        for (int i = 0; i < actors.Count; i++)
            if (actors[i] != except && actors[i].Connection is { } c) Send(c, data);
    }
}
