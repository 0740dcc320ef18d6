using Kalvost.Net.Protocol;

namespace Kalvost.Net.Client;

public sealed partial class NetClient
{
    /// <summary>Feeds bytes to the client as if the server had sent them (for tests of its own checks).</summary>
    internal void ReceiveForTests(ReadOnlySpan<byte> data) => OnPacket(data);

    private void OnPacket(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return;
        var op = (ServerOp)data[0];
        if (!DeliverMessages && (op is ServerOp.Rpc or ServerOp.Instantiate or ServerOp.Destroy))
        {
            Hold(data);
            return;
        }
        var r = new WireReader(data[1..]);
        try
        {
            Handle(op, ref r);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log($"net: failed to handle {op}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void Malformed(ServerOp op) => Log($"net: malformed {op} from the server, dropped");

    private void Handle(ServerOp op, ref WireReader r)
    {
        switch (op)
        {
            case ServerOp.ConnectedToMaster:
                {
                    string userId = r.ReadString(ProtocolLimits.MaxUserIdBytes);
                    double serverTime = r.ReadDouble();
                    if (r.Failed) { Malformed(op); return; }
                    UserId = userId;
                    _timeOffset = serverTime - _clock();
                    State = ClientState.ConnectedToMaster;
                    if (_localProperties.Count > 0)
                    {
                        _w.Reset();
                        _w.WriteByte((byte)ClientOp.SetPlayerProperties);
                        WireValues.WriteProperties(_w, _localProperties);
                        SendReliable(_w.WrittenSpan);
                    }
                    Notify(0, static (l, _) => l.OnConnectedToMaster());
                    break;
                }
            case ServerOp.JoinedLobby:
                InLobby = true;
                _roomList.Clear();
                Notify(0, static (l, _) => l.OnJoinedLobby());
                break;
            case ServerOp.LeftLobby:
                InLobby = false;
                Notify(0, static (l, _) => l.OnLeftLobby());
                break;
            case ServerOp.RoomList:
                {
                    bool full = r.ReadBool();
                    int n = r.ReadUShort();
                    var list = new List<RoomInfo>(Math.Min(n, 1024));
                    for (int i = 0; i < n && !r.Failed; i++) list.Add(RoomInfo.Read(ref r));
                    if (r.Failed) { Malformed(op); return; }
                    if (full) _roomList.Clear();
                    foreach (var info in list)
                    {
                        if (info.RemovedFromList) _roomList.Remove(info.Name);
                        else _roomList[info.Name] = info;
                    }
                    Notify<IReadOnlyList<RoomInfo>>(list, static (l, x) => l.OnRoomListChanged(x));
                    break;
                }
            case ServerOp.CreatedRoom:
                _ = r.ReadString(ProtocolLimits.MaxNameBytes); // the name comes again with the joined room
                _createPending = true;
                break;
            case ServerOp.JoinedRoom:
                OnJoinedRoom(ref r);
                break;
            case ServerOp.CreateFailed:
                {
                    short code = r.ReadShort();
                    string message = r.ReadString(ProtocolLimits.MaxStringBytes);
                    _createPending = false;
                    State = ClientState.ConnectedToMaster;
                    Notify((code, message), static (l, x) => l.OnCreateRoomFailed(x.code, x.message));
                    break;
                }
            case ServerOp.JoinFailed:
                {
                    bool random = r.ReadBool();
                    short code = r.ReadShort();
                    string message = r.ReadString(ProtocolLimits.MaxStringBytes);
                    State = ClientState.ConnectedToMaster;
                    if (random) Notify((code, message), static (l, x) => l.OnJoinRandomRoomFailed(x.code, x.message));
                    else Notify((code, message), static (l, x) => l.OnJoinRoomFailed(x.code, x.message));
                    break;
                }
            case ServerOp.LeftRoom:
                ClearRoom();
                State = ClientState.ConnectedToMaster;
                Notify(0, static (l, _) => l.OnLeftRoom());
                break;
            case ServerOp.PlayerEntered:
                {
                    var rec = PlayerRecord.Read(ref r);
                    if (r.Failed || Room is null) { Malformed(op); return; }
                    var p = Room.GetPlayer(rec.ActorNumber);
                    if (p is null)
                    {
                        p = new NetPlayer(rec.ActorNumber, rec.Nickname, rec.UserId, false);
                        Room.Add(p);
                    }
                    p.Nickname = rec.Nickname;
                    p.UserId = rec.UserId;
                    p.IsInactive = false;
                    if (rec.Properties is not null) p.Properties.Merge(rec.Properties);
                    Notify(p, static (l, x) => l.OnPlayerJoined(x));
                    break;
                }
            case ServerOp.PlayerLeft:
                {
                    int actor = r.ReadInt();
                    bool inactive = r.ReadBool();
                    if (r.Failed || Room?.GetPlayer(actor) is not { } p) return;
                    p.IsInactive = inactive;
                    if (!inactive) Room.Remove(actor);
                    Notify(p, static (l, x) => l.OnPlayerLeft(x));
                    break;
                }
            case ServerOp.MasterSwitched:
                {
                    int actor = r.ReadInt();
                    if (r.Failed || Room is null) return;
                    SetMaster(actor);
                    if (Room.GetPlayer(actor) is { } p) Notify(p, static (l, x) => l.OnMasterChanged(x));
                    break;
                }
            case ServerOp.PlayerPropertiesChanged:
                {
                    int actor = r.ReadInt();
                    var changes = WireValues.ReadProperties(ref r);
                    if (r.Failed || Room?.GetPlayer(actor) is not { } p) return;
                    p.Properties.Merge(changes);
                    Notify((p, changes), static (l, x) => l.OnPlayerPropertiesChanged(x.p, x.changes));
                    break;
                }
            case ServerOp.RoomPropertiesChanged:
                {
                    r.ReadInt();
                    var changes = WireValues.ReadProperties(ref r);
                    if (r.Failed || Room is null) return;
                    Room.Properties.Merge(changes);
                    Notify(changes, static (l, x) => l.OnRoomPropertiesChanged(x));
                    break;
                }
            case ServerOp.RoomFlagsChanged:
                {
                    bool open = r.ReadBool();
                    bool visible = r.ReadBool();
                    byte max = r.ReadByte();
                    if (r.Failed || Room is null) return;
                    Room.IsOpen = open;
                    Room.IsVisible = visible;
                    Room.MaxPlayers = max;
                    break;
                }
            case ServerOp.NicknameChanged:
                {
                    int actor = r.ReadInt();
                    string nick = r.ReadString(ProtocolLimits.MaxNicknameBytes);
                    if (!r.Failed && Room?.GetPlayer(actor) is { } p) p.Nickname = nick;
                    break;
                }
            case ServerOp.LoadScene:
                {
                    byte kind = r.ReadByte();
                    SceneRequest req = kind == 1 ? new SceneRequest(r.ReadInt(), null) : new SceneRequest(-1, r.ReadString(ProtocolLimits.MaxNameBytes));
                    if (r.Failed || !InRoom) return;
                    CurrentScene = req;
                    if (SyncScenes) RaiseLoadScene(req);
                    break;
                }
            case ServerOp.Pong:
                {
                    double clientTime = r.ReadDouble();
                    double serverTime = r.ReadDouble();
                    if (!r.Failed) OnPong(clientTime, serverTime);
                    break;
                }
            case ServerOp.OperationRefused:
                {
                    var refused = (ClientOp)r.ReadByte();
                    short code = r.ReadShort();
                    string message = r.ReadString(ProtocolLimits.MaxStringBytes);
                    if (r.Failed) { Malformed(op); return; }
                    Log($"net: server refused {refused}: ({code}) {message}");
                    Notify((refused, code, message), static (l, x) => l.OnOperationRefused(x.refused, x.code, x.message));
                    break;
                }
            case ServerOp.Rpc:
                OnRpcPacket(ref r);
                break;
            case ServerOp.Instantiate:
                OnInstantiatePacket(ref r);
                break;
            case ServerOp.Destroy:
                OnDestroyPacket(ref r);
                break;
            case ServerOp.Stream:
                OnStreamPacket(ref r);
                break;
            default:
                Log($"net: unknown message {(byte)op} from the server, dropped");
                break;
        }
    }

    private void OnJoinedRoom(ref WireReader r)
    {
        string name = r.ReadString(ProtocolLimits.MaxNameBytes);
        var room = new NetRoom(name)
        {
            MaxPlayers = r.ReadByte(),
            IsOpen = r.ReadBool(),
            IsVisible = r.ReadBool(),
            PublishUserIds = r.ReadBool(),
            InactiveTimeoutMs = r.ReadInt(),
        };
        room.Properties.Merge(WireValues.ReadProperties(ref r));
        int me = r.ReadInt();
        room.MasterActorNumber = r.ReadInt();
        int n = r.ReadUShort();
        NetPlayer? local = null;
        for (int i = 0; i < n && !r.Failed; i++)
        {
            var rec = PlayerRecord.Read(ref r);
            bool isLocal = rec.ActorNumber == me;
            var p = new NetPlayer(rec.ActorNumber, rec.Nickname, isLocal ? UserId : rec.UserId, isLocal) { IsInactive = rec.IsInactive };
            if (rec.Properties is not null) p.Properties.Merge(rec.Properties);
            if (isLocal) local = p;
            room.Add(p);
        }
        byte sceneKind = r.ReadByte();
        SceneRequest? scene = sceneKind switch
        {
            1 => new SceneRequest(r.ReadInt(), null),
            2 => new SceneRequest(-1, r.ReadString(ProtocolLimits.MaxNameBytes)),
            _ => null,
        };
        // Servers before rejoin tokens end the answer here.
        string rejoinToken = r.AtEnd ? string.Empty : r.ReadString(ProtocolLimits.MaxRejoinTokenBytes);
        if (r.Failed || local is null)
        {
            Malformed(ServerOp.JoinedRoom);
            return;
        }
        foreach (var p in room.Members) p.IsMasterClient = p.ActorNumber == room.MasterActorNumber;
        ClearViews();
        Room = room;
        LocalPlayer = local;
        _rejoinRoom = name;
        _rejoinToken = rejoinToken;
        InLobby = false;
        State = ClientState.InRoom;
        _nextStreamAt = 0;
        bool created = _createPending;
        _createPending = false;
        if (created) Notify(0, static (l, _) => l.OnCreatedRoom());
        Notify(0, static (l, _) => l.OnJoinedRoom());
        if (scene is { } s)
        {
            CurrentScene = s;
            if (SyncScenes) RaiseLoadScene(s);
        }
    }

    private void SetMaster(int actor)
    {
        if (Room is null) return;
        Room.MasterActorNumber = actor;
        foreach (var p in Room.Members) p.IsMasterClient = p.ActorNumber == actor;
    }
}
