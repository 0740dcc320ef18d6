/*
 * Takes raw messages from the server through checks and a per-call budget to the handlers that
 * update the client's state. A packet enters at OnPacket, and Dispatch then either runs it through
 * HandleNow and Handle or parks it in one of two waiting queues. DrainWaiting starts a new budget
 * and empties those queues, oldest messages first. Handlers read the whole message, check it with
 * Complete, change the state, and only then tell listeners through Notify. A broken protocol rule
 * goes to Violation, which drops the waiting messages and disconnects.
 */
using System.Buffers;
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;

namespace Kalvost.Net.Client;

public sealed partial class NetClient
{
    /// <summary>Messages one <see cref="Service"/> call handles at most; the rest wait for the next, so a flood cannot stall a frame.</summary>
    public const int MaxMessagesPerService = 4096;
    /// <summary>Bytes of messages one <see cref="Service"/> call handles at most (a larger message still goes through alone).</summary>
    public const int MaxBytesPerService = 4 * 1024 * 1024;
    /// <summary>Bytes of received messages the client keeps waiting; a server sending more is disconnected.</summary>
    public const int MaxWaitingBytes = 32 * 1024 * 1024;

    /// <summary>
    /// Messages of any kind that arrived over budget, in arrival order. The length travels with the
    /// array because a pooled array can be longer than the message in it.
    /// </summary>
    private readonly Queue<(byte[] Data, int Length)> _backlog = new();
    /// <summary>
    /// Sum of the lengths in _backlog and _held together, so both queues share the one
    /// MaxWaitingBytes limit.
    /// </summary>
    private long _waitingBytes;
    private int _messagesLeft = MaxMessagesPerService;
    /// <summary>
    /// May go negative: a 5 MiB message handled on a full budget leaves -1 MiB, and the next
    /// message then waits.
    /// </summary>
    private long _bytesLeft = MaxBytesPerService;
    // Set by a protocol violation: everything else from that server is dropped until the next connect.
    private bool _refusing;

    /// <summary>Feeds bytes to the client as if the server had sent them (for tests of its own checks).</summary>
    internal void ReceiveForTests(ReadOnlySpan<byte> data) => OnPacket(data);

    private void OnPacket(ReadOnlySpan<byte> data)
    {
        if (_refusing) return;
        // Dispatch and HandleNow read data[0] without a check, so an empty message must be stopped
        // here.
        if (data.IsEmpty)
        {
            Violation("empty message from the server");
            return;
        }
        // A non-empty backlog makes new data wait even when budget is left; handling it at once
        // would let it overtake older messages.
        if (_backlog.Count > 0 || _messagesLeft <= 0 || _bytesLeft <= 0)
        {
            Wait(_backlog, data);
            return;
        }
        Dispatch(data);
    }

    /// <summary>
    /// Reached from OnPacket and from the backlog loop in DrainWaiting. A message parked in _held
    /// here costs no budget, since only HandleNow charges for it.
    /// </summary>
    private void Dispatch(ReadOnlySpan<byte> data)
    {
        var op = (ServerOp)data[0];
        // Calls, creations and destroys keep joining _held while it has entries, even after
        // delivery is switched on again; otherwise a new destroy could run before the held
        // creation of the same object. Other operations pass by the held ones.
        if (op is ServerOp.Rpc or ServerOp.Instantiate or ServerOp.Destroy && (!DeliverMessages || _held.Count > 0))
        {
            Wait(_held, data);
            return;
        }
        HandleNow(data);
    }

    private void HandleNow(ReadOnlySpan<byte> data)
    {
        // The charge comes before the handling, so a message whose handler throws still uses up
        // budget.
        _messagesLeft--;
        _bytesLeft -= data.Length;
        var op = (ServerOp)data[0];
        var r = new WireReader(data[1..]);
        // One failing handler costs only its own message; the loop or caller that fed it goes on
        // with the next. Changes the handler made before throwing stay in place.
        try
        {
            Handle(op, ref r);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log($"net: failed to handle {op}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Starts a service call's budget and handles what earlier calls left waiting.</summary>
    private void DrainWaiting()
    {
        _messagesLeft = MaxMessagesPerService;
        _bytesLeft = MaxBytesPerService;
        // The backlog goes first because what is in _held passed Dispatch earlier; Dispatch puts
        // later messages of the held kinds behind those, so their order survives the move.
        while (!_refusing && _messagesLeft > 0 && _bytesLeft > 0 && _backlog.TryDequeue(out var item))
        {
            // Subtracted before Dispatch, because Dispatch may park the same message in _held and
            // Wait then counts it again.
            _waitingBytes -= item.Length;
            try { Dispatch(item.Data.AsSpan(0, item.Length)); }
            finally { ArrayPool<byte>.Shared.Return(item.Data); }
        }
        // The delivery switch is tested again for each message, since a held call may itself turn
        // delivery off; the rest then stay queued.
        while (!_refusing && _messageQueueRunning && _messagesLeft > 0 && _bytesLeft > 0 && _held.TryDequeue(out var item))
        {
            _waitingBytes -= item.Length;
            try { HandleNow(item.Data.AsSpan(0, item.Length)); }
            finally { ArrayPool<byte>.Shared.Return(item.Data); }
        }
    }

    private void Wait(Queue<(byte[] Data, int Length)> queue, ReadOnlySpan<byte> data)
    {
        // Landing exactly on the limit is allowed. Going past it is a violation, and the message
        // is dropped along with what was already waiting.
        if (_waitingBytes + data.Length > MaxWaitingBytes)
        {
            Violation($"the server sent more than {MaxWaitingBytes} bytes this client could not handle yet");
            return;
        }
        // The span is only valid during the receive call, so the bytes are copied into a pooled
        // array that belongs to the queue until it is drained or released.
        var copy = ArrayPool<byte>.Shared.Rent(data.Length);
        data.CopyTo(copy);
        queue.Enqueue((copy, data.Length));
        _waitingBytes += data.Length;
    }

    private void ReleaseWaiting()
    {
        while (_backlog.TryDequeue(out var item)) ArrayPool<byte>.Shared.Return(item.Data);
        while (_held.TryDequeue(out var item)) ArrayPool<byte>.Shared.Return(item.Data);
        _waitingBytes = 0;
    }

    /// <summary>
    /// The server broke the protocol (a malformed message, a count over a limit, a room state that
    /// cannot be): one log line, everything else it sends is dropped, and the client disconnects.
    /// </summary>
    private void Violation(string reason)
    {
        if (_refusing) return;
        // Set before anything else so a second violation returns at once and keeps the first cause
        // and message. Violation does not throw, so its callers must return on their own.
        _refusing = true;
        LastDisconnectCause = DisconnectCause.ProtocolViolation;
        LastDisconnectMessage = reason;
        Log($"net: {reason}; disconnecting from the server");
        ReleaseWaiting();
        if (_peer is { } peer)
        {
            peer.Disconnect();
            // Wakes the network library so the disconnect need not wait for its next update.
            _net.TriggerUpdate();
        }
    }

    /// <summary>True when the message was read to its last byte within its limits; a protocol violation otherwise.</summary>
    private bool Complete(ref WireReader r, ServerOp op)
    {
        // A failed read is reported as malformed even if bytes are left over. Handlers run only
        // after this returns true, so a half-read message changes no state.
        if (!r.Failed && r.AtEnd) return true;
        Violation(r.Failed ? $"malformed {op} from the server" : $"trailing bytes after {op} from the server");
        return false;
    }

    /// <summary>
    /// Operations without a body still go through Complete, which then demands that nothing follows
    /// the operation byte.
    /// </summary>
    private void Handle(ServerOp op, ref WireReader r)
    {
        switch (op)
        {
            case ServerOp.ConnectedToMaster: { var m = ConnectedToMasterMessage.Read(ref r); if (Complete(ref r, op)) OnConnectedToMaster(m); break; }
            case ServerOp.JoinedLobby: if (Complete(ref r, op)) OnJoinedLobby(); break;
            case ServerOp.LeftLobby: if (Complete(ref r, op)) OnLeftLobby(); break;
            case ServerOp.RoomList: { var m = RoomListMessage.Read(ref r); if (Complete(ref r, op)) OnRoomList(m); break; }
            // The body is read only to move the reader to the end; without that, Complete would
            // report trailing bytes.
            case ServerOp.CreatedRoom: { CreatedRoomMessage.Read(ref r); if (Complete(ref r, op)) OnCreatedRoom(); break; }
            case ServerOp.JoinedRoom: { var m = JoinedRoomMessage.Read(ref r); if (Complete(ref r, op)) OnJoinedRoom(m); break; }
            case ServerOp.CreateFailed: { var m = CreateFailedMessage.Read(ref r); if (Complete(ref r, op)) OnCreateFailed(m); break; }
            case ServerOp.JoinFailed: { var m = JoinFailedMessage.Read(ref r); if (Complete(ref r, op)) OnJoinFailed(m); break; }
            case ServerOp.LeftRoom: if (Complete(ref r, op)) OnLeftRoom(); break;
            case ServerOp.PlayerEntered: { var m = PlayerEnteredMessage.Read(ref r); if (Complete(ref r, op)) OnPlayerEntered(m); break; }
            case ServerOp.PlayerLeft: { var m = PlayerLeftMessage.Read(ref r); if (Complete(ref r, op)) OnPlayerLeft(m); break; }
            case ServerOp.MasterSwitched: { var m = MasterSwitchedMessage.Read(ref r); if (Complete(ref r, op)) OnMasterSwitched(m); break; }
            case ServerOp.PlayerPropertiesChanged: { var m = PlayerPropertiesChangedMessage.Read(ref r); if (Complete(ref r, op)) OnPlayerPropertiesChanged(m); break; }
            case ServerOp.RoomPropertiesChanged: { var m = RoomPropertiesChangedMessage.Read(ref r); if (Complete(ref r, op)) OnRoomPropertiesChanged(m); break; }
            case ServerOp.RoomFlagsChanged: { var m = RoomFlagsChangedMessage.Read(ref r); if (Complete(ref r, op)) OnRoomFlagsChanged(m); break; }
            case ServerOp.NicknameChanged: { var m = NicknameChangedMessage.Read(ref r); if (Complete(ref r, op)) OnNicknameChanged(m); break; }
            case ServerOp.LoadScene: { var m = LoadSceneMessage.Read(ref r); if (Complete(ref r, op)) OnLoadScene(m); break; }
            case ServerOp.Pong: { var m = PongMessage.Read(ref r); if (Complete(ref r, op)) OnPong(m.ClientTime, m.ServerTime); break; }
            case ServerOp.OperationRefused: { var m = OperationRefusedMessage.Read(ref r); if (Complete(ref r, op)) OnOperationRefused(m); break; }
            // Rpc and Stream get the reader itself, because their handlers parse the variable part
            // and call Complete on their own.
            case ServerOp.Rpc: OnRpcMessage(ref r); break;
            case ServerOp.Instantiate: { var m = InstantiateMessage.Read(ref r); if (Complete(ref r, op)) OnInstantiateMessage(m); break; }
            case ServerOp.Destroy: { var m = DestroyMessage.Read(ref r); if (Complete(ref r, op)) OnDestroyMessage(m); break; }
            case ServerOp.Stream: OnStreamMessage(ref r); break;
            default: Violation($"unknown message {(byte)op} from the server"); break;
        }
    }

    private void OnConnectedToMaster(ConnectedToMasterMessage m)
    {
        if (State != ClientState.Connecting) return; // one greeting per connection
        UserId = m.UserId;
        // Difference between the server's clock and the local one: server time 500 at local time
        // 20 gives 480. The message's travel time is not taken out.
        _timeOffset = m.ServerTime - _clock();
        State = ClientState.ConnectedToMaster;
        // Properties already set locally are sent on reaching this state; with none set, nothing
        // is sent.
        if (_localProperties.Count > 0)
        {
            _w.Reset();
            new SetPlayerPropertiesRequest(_localProperties).Write(_w);
            SendReliable(_w.WrittenSpan);
        }
        // Static lambdas cannot capture, so what a listener needs is passed as Notify's first
        // argument; the 0 is an unused filler.
        Notify(0, static (l, _) => l.OnConnectedToMaster());
    }

    private void OnJoinedLobby()
    {
        if (State is ClientState.InRoom or ClientState.LeavingRoom) return;
        InLobby = true;
        // Starts empty so that rooms from an earlier lobby stay do not mix with the new list.
        _roomList.Clear();
        Notify(0, static (l, _) => l.OnJoinedLobby());
    }

    private void OnLeftLobby()
    {
        if (!InLobby) return;
        InLobby = false;
        Notify(0, static (l, _) => l.OnLeftLobby());
    }

    private void OnRoomList(RoomListMessage m)
    {
        if (!InLobby) return;
        // A full list replaces the known rooms, any other is a change to them: with A and B known,
        // an update removing B and adding C leaves A and C.
        if (m.Full) _roomList.Clear();
        foreach (var info in m.Rooms)
        {
            if (info.RemovedFromList) _roomList.Remove(info.Name);
            else _roomList[info.Name] = info;
        }
        // Counted after the whole message is applied, so removals in it make room for additions.
        if (_roomList.Count > ProtocolLimits.MaxListedRooms)
        {
            _roomList.Clear();
            Violation($"the server listed more than {ProtocolLimits.MaxListedRooms} rooms");
            return;
        }
        // Listeners get the entries of this message, removed rooms included, and not the merged
        // list.
        Notify(m.Rooms, static (l, x) => l.OnRoomListChanged(x));
    }

    /// <summary>
    /// Only remembers the creation. OnJoinedRoom uses the flag to raise OnCreatedRoom once Room is
    /// filled in.
    /// </summary>
    private void OnCreatedRoom()
    {
        // the name comes again with the joined room
        if (State is ClientState.JoiningRoom or ClientState.ConnectedToMaster) _createPending = true;
    }

    // A refusal never takes the client out of a room it is in.
    private void OnCreateFailed(CreateFailedMessage m)
    {
        if (State is ClientState.InRoom or ClientState.LeavingRoom) return;
        _createPending = false;
        State = ClientState.ConnectedToMaster;
        Notify(m, static (l, x) => l.OnCreateRoomFailed(x.Code, x.Message));
    }

    private void OnJoinFailed(JoinFailedMessage m)
    {
        if (State is ClientState.InRoom or ClientState.LeavingRoom) return;
        // A room can be created and its join still fail; a flag left set would make the next
        // successful join raise OnCreatedRoom.
        _createPending = false;
        State = ClientState.ConnectedToMaster;
        if (m.Random) Notify(m, static (l, x) => l.OnJoinRandomRoomFailed(x.Code, x.Message));
        else Notify(m, static (l, x) => l.OnJoinRoomFailed(x.Code, x.Message));
    }

    /// <summary>
    /// Builds the room in local variables and assigns the client's fields only after the last
    /// check, so a refused answer leaves no half-built room behind.
    /// </summary>
    private void OnJoinedRoom(JoinedRoomMessage m)
    {
        if (State is not (ClientState.JoiningRoom or ClientState.ConnectedToMaster)) return;
        var room = new NetRoom(m.Name)
        {
            MaxPlayers = m.MaxPlayers,
            IsOpen = m.IsOpen,
            IsVisible = m.IsVisible,
            PublishUserIds = m.PublishUserIds,
            InactiveTimeoutMs = m.InactiveTimeoutMs,
            MasterActorNumber = m.MasterActor,
        };
        if (RoomPropertiesTooLarge(m.Properties, out string why)) { Violation(why); return; }
        room.Properties.Merge(m.Properties);
        NetPlayer? local = null;
        foreach (var rec in m.Players)
        {
            // ValidActor has already reported the violation, so returning is enough.
            if (!ValidActor(rec.ActorNumber)) return;
            bool isLocal = rec.ActorNumber == m.LocalActor;
            // The local seat takes the id from the server's greeting, not the one in the seat
            // record.
            var p = new NetPlayer(rec.ActorNumber, rec.Nickname, isLocal ? UserId : rec.UserId, isLocal) { IsInactive = rec.IsInactive };
            if (rec.Properties is not null) p.Properties.Merge(rec.Properties);
            if (!room.TryAdd(p))
            {
                Violation($"the server's seats of room \"{m.Name}\" are not in ascending actor order (actor {rec.ActorNumber})");
                return;
            }
            if (isLocal) local = p;
        }
        // Without a local seat there would be no LocalPlayer, which the in-room code relies on.
        if (local is null) { Violation($"the server's join answer for \"{m.Name}\" has no seat for actor {m.LocalActor}"); return; }
        if (room.GetPlayer(m.MasterActor) is not { } master) { Violation($"the server named actor {m.MasterActor}, not a member of \"{m.Name}\", master"); return; }
        master.IsMasterClient = true;
        // Drops the previous room's object views before listeners can register new ones; scene
        // views stay.
        ClearViews();
        Room = room;
        LocalPlayer = local;
        _rejoinRoom = m.Name;
        _rejoinToken = m.RejoinToken;
        InLobby = false;
        State = ClientState.InRoom;
        // Zero makes MaybeSendStream start its schedule at the current time, so the first state
        // update is due at its next call.
        _nextStreamAt = 0;
        bool created = _createPending;
        // Cleared before the listeners run, so the flag serves this join only.
        _createPending = false;
        if (created) Notify(0, static (l, _) => l.OnCreatedRoom());
        Notify(0, static (l, _) => l.OnJoinedRoom());
        // Comes after the join callbacks, so listeners know the room before its scene is followed.
        if (m.Scene.Kind != SceneRef.None) FollowScene(m.Scene);
    }

    private bool ValidActor(int actor)
    {
        if (actor >= 1 && actor <= ProtocolLimits.MaxActorNumber) return true;
        Violation($"the server named actor {actor}, outside 1-{ProtocolLimits.MaxActorNumber}");
        return false;
    }

    private void OnLeftRoom()
    {
        // InRoom is accepted as well as LeavingRoom, so a leave this client did not ask for is
        // followed too.
        if (State is not (ClientState.InRoom or ClientState.LeavingRoom)) return;
        ClearRoom();
        State = ClientState.ConnectedToMaster;
        Notify(0, static (l, _) => l.OnLeftRoom());
    }

    private void OnPlayerEntered(PlayerEnteredMessage m)
    {
        if (Room is not { } room) return;
        var rec = m.Player;
        if (!ValidActor(rec.ActorNumber)) return;
        if (rec.ActorNumber == LocalActorNumber) { Violation("the server announced the local player entering its own room"); return; }
        var p = room.GetPlayer(rec.ActorNumber);
        if (p is null)
        {
            // Inactive players still hold a seat and count here; a rejoining one already has a
            // seat and skips this check.
            if (room.Members.Count >= ProtocolLimits.MaxSeatsPerRoom) { Violation($"the server seated more than {ProtocolLimits.MaxSeatsPerRoom} players in the room"); return; }
            p = new NetPlayer(rec.ActorNumber, rec.Nickname, rec.UserId, false);
            if (!room.TryAdd(p))
            {
                Violation($"the server seated new actor {rec.ActorNumber} below actor {room.LastActorNumber}, numbers are never reused");
                return;
            }
        }
        else
        {
            // a rejoin: the seat's properties come whole
            p.Properties.Clear();
        }
        // A rejoin updates the existing player object, so references held to it stay valid.
        p.Nickname = rec.Nickname;
        p.UserId = rec.UserId;
        p.IsInactive = false;
        if (rec.Properties is not null) p.Properties.Merge(rec.Properties);
        Notify(p, static (l, x) => l.OnPlayerJoined(x));
    }

    private void OnPlayerLeft(PlayerLeftMessage m)
    {
        if (Room is not { } room) return;
        if (m.ActorNumber == LocalActorNumber) { Violation("the server announced the local player leaving its own room"); return; }
        // An unknown actor is ignored here, while OnMasterSwitched treats one as a violation.
        if (room.GetPlayer(m.ActorNumber) is not { } p) return;
        p.IsInactive = m.Inactive;
        // An inactive player keeps the seat for a rejoin; any other is removed, though listeners
        // still receive the player object.
        if (!m.Inactive) room.Remove(m.ActorNumber);
        Notify(p, static (l, x) => l.OnPlayerLeft(x));
    }

    private void OnMasterSwitched(MasterSwitchedMessage m)
    {
        if (Room is not { } room) return;
        if (room.GetPlayer(m.ActorNumber) is not { } p) { Violation($"the server named actor {m.ActorNumber}, not a member of the room, master"); return; }
        SetMaster(m.ActorNumber);
        Notify(p, static (l, x) => l.OnMasterChanged(x));
    }

    private void OnPlayerPropertiesChanged(PlayerPropertiesChangedMessage m)
    {
        if (Room?.GetPlayer(m.ActorNumber) is not { } p) return;
        // The count is worked out before merging, so a refused change is not applied.
        if (p.Properties.CountAfterMerge(m.Changes) > ProtocolLimits.MaxProperties)
        {
            Violation($"the server gave actor {m.ActorNumber} more than {ProtocolLimits.MaxProperties} properties");
            return;
        }
        p.Properties.Merge(m.Changes);
        Notify((p, m.Changes), static (l, x) => l.OnPlayerPropertiesChanged(x.p, x.Changes));
    }

    private void OnRoomPropertiesChanged(RoomPropertiesChangedMessage m)
    {
        if (Room is not { } room) return;
        var merged = new NetProperties(room.Properties);
        merged.Merge(m.Changes);
        // The merged result is measured, not the changes alone, because a change can replace the
        // value of an existing key. The room's own set is merged only after this passes.
        if (RoomPropertiesTooLarge(merged, out string why)) { Violation(why); return; }
        room.Properties.Merge(m.Changes);
        Notify(m.Changes, static (l, x) => l.OnRoomPropertiesChanged(x));
    }

    /// <summary>
    /// Returns true with the reason in why; an empty why means the properties fit, and exactly the
    /// limit still fits. The byte size is measured only when the count is within its limit.
    /// </summary>
    private bool RoomPropertiesTooLarge(NetProperties props, out string why)
    {
        why = string.Empty;
        if (props.Count > ProtocolLimits.MaxProperties) why = $"the server gave the room more than {ProtocolLimits.MaxProperties} properties";
        else if (WireValues.PropertiesSize(_measure, props) is var size && size > ProtocolLimits.MaxRoomPropertiesBytes)
            why = $"the server gave the room {size} bytes of properties, more than the limit of {ProtocolLimits.MaxRoomPropertiesBytes}";
        return why.Length > 0;
    }

    /// <summary>
    /// Scratch writer for measuring, kept apart from _w so that a size check does not disturb a
    /// packet being built there.
    /// </summary>
    private readonly WireWriter _measure = new(256);

    /// <summary>
    /// Raises no listener event; the new values are simply read from Room.
    /// </summary>
    private void OnRoomFlagsChanged(RoomFlagsChangedMessage m)
    {
        if (Room is not { } room) return;
        room.IsOpen = m.IsOpen;
        room.IsVisible = m.IsVisible;
        room.MaxPlayers = m.MaxPlayers;
    }

    private void OnNicknameChanged(NicknameChangedMessage m)
    {
        if (Room?.GetPlayer(m.ActorNumber) is { } p) p.Nickname = m.Nickname;
    }

    private void OnLoadScene(LoadSceneMessage m)
    {
        if (InRoom) FollowScene(m.Scene);
    }

    private void OnOperationRefused(OperationRefusedMessage m)
    {
        Log($"net: server refused {m.Operation}: ({m.Code}) {m.Message}");
        Notify(m, static (l, x) => l.OnOperationRefused(x.Operation, x.Code, x.Message));
    }

    /// <summary>
    /// The old master is looked up before MasterActorNumber changes, since that number is the only
    /// way to find it. Naming the current master again clears and then restores the flag.
    /// </summary>
    private void SetMaster(int actor)
    {
        if (Room is null) return;
        if (Room.GetPlayer(Room.MasterActorNumber) is { } old) old.IsMasterClient = false;
        Room.MasterActorNumber = actor;
        if (Room.GetPlayer(actor) is { } next) next.IsMasterClient = true;
    }
}
