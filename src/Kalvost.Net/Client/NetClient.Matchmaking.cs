using System.Text;
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;

namespace Kalvost.Net.Client;

public sealed partial class NetClient
{
    private readonly Dictionary<string, RoomInfo> _roomList = new(StringComparer.Ordinal);
    private string _nickName = string.Empty;
    private bool _createPending;

    /// <summary>The local nickname; setting it tells the server (and the room) when connected.</summary>
    public string Nickname
    {
        get => _nickName;
        set
        {
            value ??= string.Empty;
            if (Encoding.UTF8.GetByteCount(value) > ProtocolLimits.MaxNicknameBytes) throw new ArgumentException($"nickname longer than {ProtocolLimits.MaxNicknameBytes} bytes");
            if (value == _nickName) return;
            _nickName = value;
            if (LocalPlayer is { } me) me.Nickname = value;
            if (!IsConnected) return;
            _w.Reset();
            new SetNicknameRequest(value).Write(_w);
            SendReliable(_w.WrittenSpan);
        }
    }

    public NetRoom? Room { get; private set; }
    public NetPlayer? LocalPlayer { get; private set; }
    public int LocalActorNumber => LocalPlayer?.ActorNumber ?? -1;
    public bool IsMasterClient => Room is { } r && LocalPlayer is { } me && r.MasterActorNumber == me.ActorNumber;
    public NetPlayer? MasterClient => Room?.GetPlayer(Room.MasterActorNumber);

    /// <summary>Members of the current room ascending by actor number (empty outside a room).</summary>
    public IReadOnlyList<NetPlayer> Players => Room?.Members ?? Array.Empty<NetPlayer>();

    /// <summary>Rooms listed in the lobby as last pushed (removed ones dropped).</summary>
    public IReadOnlyDictionary<string, RoomInfo> RoomList => _roomList;

    /// <summary>Whether scene loads of the master client are followed here (raised as <see cref="LoadSceneRequested"/>).</summary>
    public bool SyncScenes { get; set; }

    /// <summary>The scene to load on this peer; wire it to the engine's scene manager.</summary>
    public event Action<SceneRequest>? LoadSceneRequested;

    /// <summary>The last scene requested for the current room, if any.</summary>
    public SceneRequest? CurrentScene { get; private set; }

    private bool Require(bool condition, string what)
    {
        if (condition) return true;
        Log($"net: {what} ignored in state {State}{(InLobby ? " (in lobby)" : string.Empty)}");
        return false;
    }

    public bool JoinLobby()
    {
        if (!Require(State == ClientState.ConnectedToMaster, "join lobby")) return false;
        _w.Reset();
        EmptyMessage.Write(_w, ClientOp.JoinLobby);
        SendReliable(_w.WrittenSpan);
        return true;
    }

    public bool LeaveLobby()
    {
        if (!Require(IsConnected && InLobby, "leave lobby")) return false;
        _w.Reset();
        EmptyMessage.Write(_w, ClientOp.LeaveLobby);
        SendReliable(_w.WrittenSpan);
        return true;
    }

    /// <summary>Creates and joins a room; an empty name lets the server pick one. Answer: OnCreatedRoom + OnJoinedRoom, or OnCreateRoomFailed.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null)
    {
        if (!Require(State == ClientState.ConnectedToMaster, "create room")) return false;
        name ??= string.Empty;
        if (Encoding.UTF8.GetByteCount(name) > ProtocolLimits.MaxNameBytes) throw new ArgumentException($"room name longer than {ProtocolLimits.MaxNameBytes} bytes");
        options ??= new RoomOptions();
        if (options.InactiveTimeoutMs is < 0 or > RoomOptions.MaxInactiveTimeoutMs)
            throw new ArgumentOutOfRangeException(nameof(options), options.InactiveTimeoutMs, $"inactive timeout must be 0-{RoomOptions.MaxInactiveTimeoutMs} ms");
        int propertyBytes = WireValues.PropertiesSize(_w, options.Properties);
        if (propertyBytes > ProtocolLimits.MaxRoomPropertiesBytes)
            throw new ArgumentException($"room properties take {propertyBytes} bytes, more than the limit of {ProtocolLimits.MaxRoomPropertiesBytes}", nameof(options));
        _w.Reset();
        new CreateRoomRequest(name, options).Write(_w);
        _createPending = true;
        State = ClientState.JoiningRoom;
        SendReliable(_w.WrittenSpan);
        return true;
    }

    // Kept across disconnects: a dropped player rejoins with them on its next connection.
    private string _rejoinRoom = string.Empty;
    private string _rejoinToken = string.Empty;

    internal string RejoinTokenForTests => _rejoinToken;

    /// <summary>Joins a room by name; the seat this client last held there is taken back when the room still keeps it.</summary>
    public bool JoinRoom(string name)
    {
        if (!Require(State == ClientState.ConnectedToMaster, "join room")) return false;
        ArgumentNullException.ThrowIfNull(name);
        if (Encoding.UTF8.GetByteCount(name) > ProtocolLimits.MaxNameBytes) throw new ArgumentException($"room name longer than {ProtocolLimits.MaxNameBytes} bytes");
        // The token of the last room's seat takes that seat back when it is still held as inactive.
        string token = string.Equals(name, _rejoinRoom, StringComparison.Ordinal) ? _rejoinToken : string.Empty;
        _w.Reset();
        new JoinRoomRequest(name, token).Write(_w);
        State = ClientState.JoiningRoom;
        SendReliable(_w.WrittenSpan);
        return true;
    }

    /// <summary>Joins any open, visible room with a free seat (matching the filter and limit when given).</summary>
    public bool JoinRandomRoom(NetProperties? expectedProperties = null, byte expectedMaxPlayers = 0)
    {
        if (!Require(State == ClientState.ConnectedToMaster, "join random room")) return false;
        _w.Reset();
        new JoinRandomRoomRequest(expectedProperties, expectedMaxPlayers).Write(_w);
        State = ClientState.JoiningRoom;
        SendReliable(_w.WrittenSpan);
        return true;
    }

    /// <summary>Leaves the room; with becomeInactive the room keeps the seat for its inactive timeout.</summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (!Require(InRoom, "leave room")) return false;
        _w.Reset();
        new LeaveRoomRequest(becomeInactive).Write(_w);
        State = ClientState.LeavingRoom;
        SendReliable(_w.WrittenSpan);
        return true;
    }

    public bool SetPlayerProperties(NetProperties changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (!Require(IsConnected, "set player properties")) return false;
        // The limit holds for the seat: the server counts the properties the seat already has.
        var current = LocalPlayer?.Properties ?? _localProperties;
        int count = current.CountAfterMerge(changes);
        if (count > ProtocolLimits.MaxProperties)
        {
            Log($"net: player properties would number {count}, more than the limit of {ProtocolLimits.MaxProperties}; not sent");
            return false;
        }
        int size = WireValues.PropertiesSizeAfterMerge(_measure, current, changes);
        if (size > ProtocolLimits.MaxPlayerPropertiesBytes)
        {
            Log($"net: player properties would take {size} bytes, more than the limit of {ProtocolLimits.MaxPlayerPropertiesBytes}; not sent");
            return false;
        }
        _w.Reset();
        new SetPlayerPropertiesRequest(changes).Write(_w);
        LocalPlayer?.Properties.Merge(changes);
        _localProperties.Merge(changes);
        SendReliable(_w.WrittenSpan);
        return true;
    }

    private readonly NetProperties _localProperties = new();

    /// <summary>The local player's custom properties (kept across rooms).</summary>
    public IReadOnlyDictionary<string, object?> LocalProperties => _localProperties;

    public bool SetRoomProperties(NetProperties changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (!Require(InRoom, "set room properties")) return false;
        int count = Room!.Properties.CountAfterMerge(changes);
        if (count > ProtocolLimits.MaxProperties)
        {
            Log($"net: room properties would number {count}, more than the limit of {ProtocolLimits.MaxProperties}; not sent");
            return false;
        }
        int size = WireValues.PropertiesSizeAfterMerge(_w, Room!.Properties, changes);
        if (size > ProtocolLimits.MaxRoomPropertiesBytes)
        {
            Log($"net: room properties would take {size} bytes, more than the limit of {ProtocolLimits.MaxRoomPropertiesBytes}; not sent");
            return false;
        }
        _w.Reset();
        new SetRoomPropertiesRequest(changes).Write(_w);
        Room!.Properties.Merge(changes);
        SendReliable(_w.WrittenSpan);
        return true;
    }

    /// <summary>Master client only: changes the room's open flag, visibility and player limit.</summary>
    public bool SetRoomFlags(bool isOpen, bool isVisible, byte maxPlayers)
    {
        if (!Require(InRoom && IsMasterClient, "set room flags")) return false;
        _w.Reset();
        new SetRoomFlagsRequest(isOpen, isVisible, maxPlayers).Write(_w);
        SendReliable(_w.WrittenSpan);
        return true;
    }

    /// <summary>Asks the server to make another player master; only the current master may, the server checks.</summary>
    public bool HandOverMaster(NetPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!Require(InRoom, "set master client")) return false;
        _w.Reset();
        new SetMasterClientRequest(player.ActorNumber).Write(_w);
        SendReliable(_w.WrittenSpan);
        return true;
    }

    /// <summary>Master client only: loads the scene here at once and on every peer of the room (late joiners too); it must be in the build list.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        return LoadScene(SceneRef.OfIndex(buildIndex));
    }

    public bool LoadScene(string sceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        if (Encoding.UTF8.GetByteCount(sceneName) > ProtocolLimits.MaxNameBytes) throw new ArgumentException($"scene name longer than {ProtocolLimits.MaxNameBytes} bytes");
        return LoadScene(SceneRef.OfName(sceneName));
    }

    private bool LoadScene(SceneRef scene)
    {
        if (!Require(InRoom && IsMasterClient, "load scene")) return false;
        if (!InBuildList(scene, out var request))
        {
            Log($"net: scene {Describe(scene)} is not in the build list ({Settings.BuildScenes.Count} scenes); not loaded");
            return false;
        }
        _w.Reset();
        new LoadSceneRequest(scene).Write(_w);
        SendReliable(_w.WrittenSpan);
        RaiseLoadScene(request);
        return true;
    }

    /// <summary>A scene load from the server: followed when the scene is in the build list, refused with a log line otherwise.</summary>
    private void FollowScene(SceneRef scene)
    {
        if (!InBuildList(scene, out var request))
        {
            Log($"net: the server asked for scene {Describe(scene)}, which is not in the build list ({Settings.BuildScenes.Count} scenes); refused");
            return;
        }
        CurrentScene = request;
        if (SyncScenes) RaiseLoadScene(request);
    }

    private bool InBuildList(SceneRef scene, out SceneRequest request)
    {
        var scenes = Settings.BuildScenes;
        if (scene.Kind == SceneRef.ByIndex)
        {
            request = new SceneRequest(scene.Index, null);
            return scene.Index >= 0 && scene.Index < scenes.Count;
        }
        request = new SceneRequest(-1, scene.Name);
        for (int i = 0; i < scenes.Count; i++)
            if (string.Equals(scenes[i], scene.Name, StringComparison.Ordinal)) return true;
        return false;
    }

    private static string Describe(SceneRef scene) => scene.Kind == SceneRef.ByIndex
        ? scene.Index.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : $"\"{scene.Name}\"";

    private void RaiseLoadScene(SceneRequest request)
    {
        CurrentScene = request;
        try { LoadSceneRequested?.Invoke(request); }
        catch (Exception ex) { Log($"net: scene load handler failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    private void ClearRoom()
    {
        Room = null;
        LocalPlayer = null;
        CurrentScene = null;
        _createPending = false;
        ClearViews();
    }
}
