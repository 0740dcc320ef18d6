/*
 * Checks incoming packets and carries out the control operations clients ask for. CheckLimits
 * judges the raw packet, and Handle reads the operation byte and passes the reader on to one
 * method per operation. The handlers here parse the whole request, call End before acting on it,
 * then change state and send the result. Malformed or out-of-place requests disconnect the sender
 * through Kick, while well-formed ones that break a rule are mostly answered through Refuse and
 * leave the connection open. Room state is changed under the room's Gate, taken inside the server
 * lock, and messages are built in shared writers that must be reset before each use.
 */
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;

namespace Kalvost.Server;

public sealed partial class RoomServer
{
    /// <summary>Rate, size and emptiness checks; the kick reason when the packet breaks one. Connection-local, no lock.</summary>
    private string? CheckLimits(Connection conn, ReadOnlySpan<byte> data, out DisconnectCause cause)
    {
        // Read once, so both buckets are charged at the same instant.
        double now = Now;
        // An out value has to be set on every path, so after a null result the cause means
        // nothing.
        cause = DisconnectCause.RateLimited;
        // The burst is two seconds' worth: with a limit of 100 per second, a client that has been
        // quiet may send 200 messages at once.
        if (!conn.Messages.TryTake(1, _settings.MaxMessagesPerSecond, _settings.MaxMessagesPerSecond * 2.0, now))
            return $"more than {_settings.MaxMessagesPerSecond} messages per second";
        // Charged before the size checks, so an oversized packet that also empties this bucket is
        // reported as rate limited. An empty packet costs one message and no bytes.
        if (!conn.Bytes.TryTake(data.Length, _settings.MaxBytesPerSecond, _settings.MaxBytesPerSecond * 2.0, now))
            return $"more than {_settings.MaxBytesPerSecond} bytes per second";
        cause = DisconnectCause.ProtocolViolation;
        // An empty packet has no operation byte to dispatch on.
        if (data.Length == 0) return "empty packet";
        if (data.Length > ProtocolLimits.MaxPacketBytes) return $"oversized packet ({data.Length} bytes)";
        return null;
    }

    /// <summary>Control operations, under the server lock.</summary>
    private void Handle(Connection conn, ReadOnlySpan<byte> data)
    {
        // Handed on by ref, so each handler continues right after the operation byte and End sees
        // how far it got.
        var r = new WireReader(data);
        var op = (ClientOp)r.ReadByte();
        switch (op)
        {
            // The two lobby operations have no body, so End is called here and any byte after the
            // operation disconnects the sender.
            case ClientOp.JoinLobby: if (End(conn, ref r, op)) JoinLobby(conn); break;
            case ClientOp.LeaveLobby: if (End(conn, ref r, op)) LeaveLobby(conn); break;
            case ClientOp.CreateRoom: CreateRoom(conn, ref r); break;
            case ClientOp.JoinRoom: JoinRoom(conn, ref r); break;
            case ClientOp.JoinRandomRoom: JoinRandomRoom(conn, ref r); break;
            case ClientOp.LeaveRoom: LeaveRoom(conn, ref r); break;
            case ClientOp.SetNickname: SetNickname(conn, ref r); break;
            case ClientOp.SetPlayerProperties: SetPlayerProperties(conn, ref r); break;
            case ClientOp.SetRoomProperties: SetRoomProperties(conn, ref r); break;
            case ClientOp.SetRoomFlags: SetRoomFlags(conn, ref r); break;
            case ClientOp.Instantiate: Instantiate(conn, ref r, data); break;
            case ClientOp.Destroy: Destroy(conn, ref r); break;
            case ClientOp.LoadScene: LoadScene(conn, ref r); break;
            case ClientOp.Ping: Ping(conn, ref r); break;
            case ClientOp.SetMasterClient: SetMasterClient(conn, ref r); break;
            case ClientOp.RemoveBufferedCalls: RemoveBufferedCalls(conn, ref r); break;
            default:
                Kick(conn, DisconnectCause.ProtocolViolation, $"unknown operation {(byte)op}");
                break;
        }
    }

    /// <summary>True when the message parsed cleanly to its last byte; otherwise the sender is disconnected.</summary>
    private bool End(Connection conn, ref WireReader r, ClientOp op)
    {
        // Read errors are remembered by the reader, so a handler can read its whole request and
        // check once. Call this before using the values; after false the sender is already being
        // dropped and the handler must simply return.
        if (!r.Failed && r.AtEnd) return true;
        Kick(conn, DisconnectCause.ProtocolViolation, r.Failed ? $"malformed {op}" : $"trailing bytes after {op}");
        return false;
    }

    /// <summary>The sender's room and seat; a client acting in a room it is not in is disconnected.</summary>
    private bool InRoom(Connection conn, ClientOp op, out Room room, out RoomActor actor)
    {
        // Both must be set. On false the out values are null despite their types, so callers have
        // to return at once.
        if (conn.Room is { } r && conn.Actor is { } a)
        {
            room = r;
            actor = a;
            return true;
        }
        room = null!;
        actor = null!;
        Kick(conn, DisconnectCause.ProtocolViolation, $"{op} while not in a room");
        return false;
    }

    /// <summary>
    /// Answers a request that was understood but not granted; the connection stays open. It writes
    /// to _aux, so a message being built in _w is not overwritten.
    /// </summary>
    private void Refuse(Connection conn, ClientOp op, short code, string message)
    {
        Interlocked.Increment(ref Stats.Refusals);
        _aux.Reset();
        new OperationRefusedMessage(op, code, message).Write(_aux);
        Send(conn, _aux.WrittenSpan);
    }

    /// <summary>
    /// Returns the client's own time next to the server's, so the client can work out the round
    /// trip without storing what it sent.
    /// </summary>
    private void Ping(Connection conn, ref WireReader r)
    {
        var ping = PingRequest.Read(ref r);
        if (!End(conn, ref r, ClientOp.Ping)) return;
        _aux.Reset();
        new PongMessage(ping.ClientTime, Now).Write(_aux);
        // Goes straight to the peer instead of through Send, and unreliably: a lost pong is not
        // repeated, since a late one would distort the measurement.
        conn.Peer.Send(_aux.WrittenSpan, NetChannels.State, LiteNetLib.DeliveryMethod.Unreliable);
    }

    /// <summary>
    /// The name is stored on the connection even outside a room, because a new RoomActor copies it
    /// from there. A seat already taken has its own copy, which is updated and announced under the
    /// room's Gate.
    /// </summary>
    private void SetNickname(Connection conn, ref WireReader r)
    {
        string nick = SetNicknameRequest.Read(ref r).Nickname;
        if (!End(conn, ref r, ClientOp.SetNickname)) return;
        conn.Nickname = nick;
        if (conn.Room is not { } room || conn.Actor is not { } actor) return;
        lock (room.Gate)
        {
            actor.Nickname = nick;
            _w.Reset();
            new NicknameChangedMessage(actor.ActorNumber, nick).Write(_w);
            SendToOthers(room, actor, _w.WrittenSpan);
        }
    }

    /// <summary>
    /// Keeps two sets in step: the connection's, which seeds the next seat, and the current seat's,
    /// which the room sees. The limits are checked against the seat's set when there is one,
    /// otherwise against the connection's.
    /// </summary>
    private void SetPlayerProperties(Connection conn, ref WireReader r)
    {
        var changes = SetPlayerPropertiesRequest.Read(ref r).Changes;
        if (!End(conn, ref r, ClientOp.SetPlayerProperties)) return;
        var room = conn.Room;
        var actor = conn.Actor;
        // The limit holds for the seat, whose properties outlive a connection through a rejoin.
        int count = actor is null ? conn.Properties.CountAfterMerge(changes) : CountAfterMerge(room!, actor, changes);
        // Too many properties disconnects the sender, while too many bytes below is only refused.
        if (count > ProtocolLimits.MaxProperties)
        {
            Kick(conn, DisconnectCause.ProtocolViolation, $"more than {ProtocolLimits.MaxProperties} player properties");
            return;
        }
        // Checked before anything changes: a refused change set leaves the seat's properties as they were.
        int size = actor is null ? WireValues.PropertiesSizeAfterMerge(_measure, conn.Properties, changes) : SizeAfterMerge(room!, actor, changes);
        if (size > ProtocolLimits.MaxPlayerPropertiesBytes)
        {
            Refuse(conn, ClientOp.SetPlayerProperties, NetErrorCode.InvalidRequest,
                $"player properties would take {size} bytes, more than the limit of {ProtocolLimits.MaxPlayerPropertiesBytes}");
            return;
        }
        // Merged before the seat check, so properties set outside a room are there when the next
        // RoomActor copies them.
        conn.Properties.Merge(changes);
        if (room is null || actor is null) return;
        lock (room.Gate)
        {
            // The message carries only the changes, not the merged set, so receivers have to merge
            // them in the same way.
            actor.Properties.Merge(changes);
            _w.Reset();
            new PlayerPropertiesChangedMessage(actor.ActorNumber, changes).Write(_w);
            SendToOthers(room, actor, _w.WrittenSpan);
        }
    }

    /// <summary>
    /// Takes the Gate just for this read, because a seat's properties are guarded by its room. The
    /// caller must not rely on the lock afterwards.
    /// </summary>
    private static int CountAfterMerge(Room room, RoomActor actor, NetProperties changes)
    {
        lock (room.Gate) return actor.Properties.CountAfterMerge(changes);
    }

    /// <summary>
    /// Not static like the count, because it measures with the server's shared _measure.
    /// </summary>
    private int SizeAfterMerge(Room room, RoomActor actor, NetProperties changes)
    {
        lock (room.Gate) return WireValues.PropertiesSizeAfterMerge(_measure, actor.Properties, changes);
    }

    /// <summary>
    /// Parses and checks membership before taking the Gate, so a malformed request never holds up
    /// the room. The overload below expects the Gate to be held.
    /// </summary>
    private void SetRoomProperties(Connection conn, ref WireReader r)
    {
        var changes = SetRoomPropertiesRequest.Read(ref r).Changes;
        if (!End(conn, ref r, ClientOp.SetRoomProperties)) return;
        if (!InRoom(conn, ClientOp.SetRoomProperties, out var room, out var actor)) return;
        lock (room.Gate) SetRoomProperties(conn, room, actor, changes);
    }

    /// <summary>
    /// Any seated player may do this, unlike SetRoomFlags, which asks for the master. Both limits
    /// are refused without a disconnect.
    /// </summary>
    private void SetRoomProperties(Connection conn, Room room, RoomActor actor, NetProperties changes)
    {
        // Checked before anything changes: a refused change set leaves the room's properties as they were.
        if (room.Properties.CountAfterMerge(changes) > ProtocolLimits.MaxProperties)
        {
            Refuse(conn, ClientOp.SetRoomProperties, NetErrorCode.InvalidRequest, "too many room properties");
            return;
        }
        int size = WireValues.PropertiesSizeAfterMerge(_measure, room.Properties, changes);
        if (size > ProtocolLimits.MaxRoomPropertiesBytes)
        {
            Refuse(conn, ClientOp.SetRoomProperties, NetErrorCode.InvalidRequest,
                $"room properties would take {size} bytes, more than the limit of {ProtocolLimits.MaxRoomPropertiesBytes}");
            return;
        }
        room.Properties.Merge(changes);
        _w.Reset();
        new RoomPropertiesChangedMessage(actor.ActorNumber, changes).Write(_w);
        // The sender is left out because it already knows its changes; the others learn from the
        // actor number who made them.
        SendToOthers(room, actor, _w.WrittenSpan);
    }

    /// <summary>
    /// The request carries all three options together, so a client changing one must send the
    /// current values of the others too.
    /// </summary>
    private void SetRoomFlags(Connection conn, ref WireReader r)
    {
        var m = SetRoomFlagsRequest.Read(ref r);
        if (!End(conn, ref r, ClientOp.SetRoomFlags)) return;
        if (!InRoom(conn, ClientOp.SetRoomFlags, out var room, out var actor)) return;
        lock (room.Gate) SetRoomFlags(conn, room, actor, m.IsOpen, m.IsVisible, m.MaxPlayers);
    }

    private void SetRoomFlags(Connection conn, Room room, RoomActor actor, bool open, bool visible, byte max)
    {
        // Tested under the Gate, so the master cannot change between this check and the writes
        // below.
        if (actor.ActorNumber != room.MasterActor)
        {
            Refuse(conn, ClientOp.SetRoomFlags, NetErrorCode.NotAllowed, "only the master client may change the room's options");
            return;
        }
        room.IsOpen = open;
        room.IsVisible = visible;
        // Zero means no limit of its own, and IsFull then uses the protocol's seat limit. Lowering
        // it removes nobody: with 6 seats taken and a limit of 4, the room counts as full until
        // only 3 are left.
        room.MaxPlayers = max;
        _w.Reset();
        new RoomFlagsChangedMessage(open, visible, max).Write(_w);
        // Includes the sender, unlike property changes, so the master also gets the values as the
        // server applied them.
        SendToAll(room, _w.WrittenSpan);
        // All three options are part of what ToInfo reports about the room.
        MarkDirty(room);
    }

    private void SetMasterClient(Connection conn, ref WireReader r)
    {
        int target = SetMasterClientRequest.Read(ref r).ActorNumber;
        if (!End(conn, ref r, ClientOp.SetMasterClient)) return;
        if (!InRoom(conn, ClientOp.SetMasterClient, out var room, out var actor)) return;
        // The target is only a number from the client until it is looked up under the Gate, where
        // seats cannot change.
        lock (room.Gate) SetMasterClient(conn, room, actor, target);
    }

    /// <summary>
    /// Expects the Gate to be held. The role is checked before the target, so a player who is not
    /// master learns nothing about whether that seat exists.
    /// </summary>
    private void SetMasterClient(Connection conn, Room room, RoomActor actor, int target)
    {
        if (actor.ActorNumber != room.MasterActor)
        {
            Log.Write($"server: {conn} (actor {actor.ActorNumber}) asked to make actor {target} master in \"{room.Name}\"; refused, it is not master");
            Refuse(conn, ClientOp.SetMasterClient, NetErrorCode.NotAllowed, "only the master client may hand over the master role");
            return;
        }
        // Find also returns inactive seats, hence the second test: if actor 3 lost its connection
        // but keeps its seat, it is found and still refused, as nobody is there to act as master.
        var next = room.Find(target);
        if (next is null || next.IsInactive)
        {
            Refuse(conn, ClientOp.SetMasterClient, NetErrorCode.InvalidRequest, $"actor {target} is not an active player of the room");
            return;
        }
        SwitchMaster(room, target);
    }
}
