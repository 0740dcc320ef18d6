/*
 * Keeps one connection manager per world and turns the screens' requests into client calls in a
 * fixed order: connect, then lobby, then room. A request made too early stores a flag (and the
 * room name), then starts the missing step; OnConnectedToMaster and OnJoinedLobby read the flags
 * and issue the request again. Room results, failures and disconnects clear the flags, write a
 * status text that screens poll or hear through StatusChanged, and raise a configurable event.
 * Lobby updates are merged into cachedRoomList, which NET_ExampleUI holds by reference.
 */
using Kalvost.Engine;
using Kalvost.Engine.Objects;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Game.Net;

/// <summary>
/// The one place the game talks to the room service about connection, lobby and rooms. A request
/// made before the client is ready is remembered in three intention flags and completed from the
/// notification that ends the missing earlier step (connect, then lobby).
/// </summary>
public class NET_NetworkManager : Behaviour, INetClientListener
{
    /// <summary>Class-wide state: the single live instance.</summary>
    public sealed class Shared
    {
        public NET_NetworkManager? nm;
    }

    public string _gameVersion = "1.0";
    public byte maxPlayerPerRoom = 4;
    public Prefab? _playerPrefab;
    public Transform? _spawnPoint;
    public string _connectStatus = "";
    /// <summary>
    /// Awake copies this to the client once; a later change to the field is not passed on by this
    /// class.
    /// </summary>
    public bool _syncScenes = true;
    public bool debugging;
    public NetworkEvents _customNetworkEvents = new();
    /// <summary>
    /// True while an answer is awaited. NET_LobbyUI polls it and reads IsOnline once it drops, so a
    /// path that ends a request without clearing it leaves that screen waiting.
    /// </summary>
    public bool _connecting;
    public LobbyController? lobbyController;
    public string? _hostRoomName;
    /// <summary>
    /// Changed in place and never replaced here, since NET_ExampleUI keeps a reference to this same
    /// dictionary after a refresh.
    /// </summary>
    public Dictionary<string, RoomInfo> cachedRoomList = new(StringComparer.Ordinal);
    public bool _joinLobby;
    /// <summary>
    /// Covers both kinds of pending join: an empty _roomName means a random room, any other value
    /// the room to join.
    /// </summary>
    public bool _joinRoom;
    public bool _createRoom;
    public string _roomName = "";

    /// <summary>
    /// Filled on first use of Client. OnDestroy reads the field directly, so tearing down does not
    /// create a session just to unsubscribe.
    /// </summary>
    private NetClient? _client;

    /// <summary>The single live instance of the current world.</summary>
    public static NET_NetworkManager? nm
    {
        // Reads as null when no world is running or no manager has registered, whereas the setter
        // throws without a world.
        get => World.Current?.Session<Shared>().nm;
        set
        {
            var w = World.Current ?? throw new InvalidOperationException("No world is running.");
            w.Session<Shared>().nm = value;
        }
    }

    /// <summary>Raised with every status text written (for the lobby screens and tests).</summary>
    public event Action<string>? StatusChanged;

    protected NetClient Client => _client ??= World.GetOrAddSystem<NetSession>().Client;

    protected override void Awake()
    {
        var shared = World.Session<Shared>();
        // A second manager, such as one in a scene loaded again, destroys its own object and
        // returns before subscribing, so notifications are not handled twice. A destroyed holder
        // fails IsAlive and may be replaced.
        if (shared.nm.IsAlive() && !ReferenceEquals(shared.nm, this))
        {
            World.Destroy(GameObject);
            _client = null;
            return;
        }
        shared.nm = this;
        World.DontDestroyOnLoad(GameObject);
        GameObject.Name = Name + " Instance";
        lobbyController = GetComponent<LobbyController>();
        Client.SyncScenes = _syncScenes;
        Client.AddListener(this);
    }

    protected override void OnDestroy()
    {
        var shared = World.Session<Shared>();
        // A rejected duplicate also ends up here; without this test it would unregister the live
        // manager.
        if (!ReferenceEquals(shared.nm, this)) return;
        shared.nm = null;
        _client?.RemoveListener(this);
    }

    private void Status(string text)
    {
        // Stored before the event is raised, so a handler that reads _connectStatus sees the new
        // text.
        _connectStatus = text;
        StatusChanged?.Invoke(text);
    }

    private void Debug(string line)
    {
        if (debugging) World.Log.Write(line);
    }

    /// <summary>
    /// Callers run this before Status and their event, so a handler that starts a new request from
    /// either keeps the flags it sets.
    /// </summary>
    private void ClearIntentions()
    {
        _connecting = false;
        ResetJoinValues();
    }

    // ---- requests ----

    public void ConnectToMasterServer()
    {
        _connecting = true;
        Status("Attempting to join the master server...");
        Client.GameVersion = _gameVersion;
        Client.Connect();
    }

    /// <summary>
    /// When connected, the lobby request goes out at once; otherwise it is stored and a connection
    /// is started. CreateRoom and the join methods also use this as their fallback, after setting
    /// their own flag.
    /// </summary>
    public void JoinLobby()
    {
        _connecting = true;
        Status("Attempting to join the lobby...");
        if (Client.IsConnected)
        {
            if (!Client.InLobby) Client.JoinLobby();
            else
            {
                // no answer comes for a lobby already joined: say so now instead of waiting forever
                _connecting = false;
                _joinLobby = false;
                Status("Succesfully joined the server lobby: DefaultLobby=" + (Client.IsInDefaultLobby ? "True" : "False"));
            }
            return;
        }
        // Set before connecting, because OnConnectedToMaster reads it to decide whether to carry
        // on to the lobby.
        _joinLobby = true;
        ConnectToMasterServer();
    }

    public void LeaveLobby()
    {
        if (Client.IsConnected && Client.InLobby) Client.LeaveLobby();
    }

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters: ten letters "é" take 20 bytes.
    /// </summary>
    private static bool FitsOnTheWire(string name) => System.Text.Encoding.UTF8.GetByteCount(name) <= ProtocolLimits.MaxNameBytes;

    /// <summary>Room names the service cannot carry are refused through the usual failure path.</summary>
    private const short NameTooLong = -2;

    /// <summary>
    /// Called offline with "A", it stores "A" and _createRoom, then JoinLobby connects.
    /// OnConnectedToMaster calls JoinLobby again, OnJoinedLobby calls CreateRoom("A") again, and
    /// this time the request is sent. A null name becomes empty.
    /// </summary>
    public void CreateRoom(string roomName)
    {
        if (roomName is not null && !FitsOnTheWire(roomName))
        {
            // Refused locally with no request sent; the failure handler also drops any request
            // still pending.
            OnCreateRoomFailed(NameTooLong, $"The room name is longer than {ProtocolLimits.MaxNameBytes} bytes.");
            return;
        }
        _roomName = roomName ?? "";
        _connecting = true;
        if (Client.IsConnected && Client.InLobby)
        {
            Status("Creating a new room...");
            Client.CreateRoom(_roomName, new RoomOptions
            {
                PublishUserIds = true,
                IsVisible = true,
                IsOpen = true,
                MaxPlayers = maxPlayerPerRoom,
            });
            lobbyController?.SetMasterClient();
            return;
        }
        _createRoom = true;
        JoinLobby();
    }

    public void JoinRoom(string roomName)
    {
        if (roomName is not null && !FitsOnTheWire(roomName))
        {
            OnJoinRoomFailed(NameTooLong, $"The room name is longer than {ProtocolLimits.MaxNameBytes} bytes.");
            return;
        }
        _roomName = roomName ?? "";
        _connecting = true;
        if (Client.IsConnected && Client.InLobby)
        {
            Status("Attempting to join room: " + _roomName);
            Client.JoinRoom(_roomName);
            return;
        }
        // The flag and _roomName must both be in place before JoinLobby, since OnJoinedLobby
        // rebuilds the call from them.
        _joinRoom = true;
        JoinLobby();
    }

    public void JoinRandomRoom()
    {
        _connecting = true;
        // Clears a name left by an earlier request, which would otherwise turn a postponed random
        // join into a join of that room.
        _roomName = "";
        if (Client.IsConnected && Client.InLobby)
        {
            Status("Attempting to join a random room... ");
            Client.JoinRandomRoom();
            return;
        }
        _joinRoom = true;
        JoinLobby();
    }

    public void LeaveRoom() => Client.LeaveRoom(becomeInactive: true);

    public void Disconnect() => Client.Disconnect();

    /// <summary>
    /// Ignored without a status text unless this client is the master.
    /// </summary>
    public void NetworkLoadLevel(int level)
    {
        if (!Client.IsMasterClient) return;
        Status("Starting loading a new level...");
        Client.LoadScene(level);
    }

    /// <summary>
    /// A null, empty or overlong name leaves the current nickname unchanged.
    /// </summary>
    public void SetPlayerName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!FitsOnTheWire(name))
        {
            World.Log.Warn($"Player name refused: longer than {ProtocolLimits.MaxNicknameBytes} bytes.");
            return;
        }
        Client.Nickname = name;
    }

    public string GetPlayerName() => Client.Nickname;

    public string GetMasterPlayerName() => Client.MasterClient?.Nickname ?? "";

    public bool isIamMasterClient() => Client.IsMasterClient;

    /// <summary>
    /// Gives -1 when no master client is known.
    /// </summary>
    public int GetMasterActorNumber() => Client.MasterClient?.ActorNumber ?? -1;

    /// <summary>Whether the client is connected and in the lobby or a room (what the overlay calls connected).</summary>
    public bool IsOnline => Client.IsConnected && (Client.InLobby || Client.InRoom);

    public int GetPlayerCount() => Client.Room?.PlayerCount ?? 0;

    /// <summary>
    /// Also empties _roomName, so a caller that still needs the name must read it first.
    /// </summary>
    public void ResetJoinValues()
    {
        _joinLobby = false;
        _joinRoom = false;
        _createRoom = false;
        _roomName = "";
    }

    /// <summary>
    /// Merges changes rather than replacing the list: rooms not mentioned stay. With A and B
    /// cached, an update holding a closed B and an open C leaves A and C.
    /// </summary>
    public void UpdateCachedRoomList(IReadOnlyList<RoomInfo> roomList)
    {
        foreach (var info in roomList)
        {
            if (info.IsOpen && info.IsVisible && !info.RemovedFromList) cachedRoomList[info.Name] = info;
            else cachedRoomList.Remove(info.Name);
        }
    }

    public void OnConnectionFail(DisconnectCause cause)
    {
        ClearIntentions();
        Status("Failed to connect, reason: " + cause);
        Debug(_connectStatus);
        _customNetworkEvents._otherEvents._onConnectionFail.Invoke();
    }

    public void OnFailedToConnectToOrvix(DisconnectCause cause)
    {
        ClearIntentions();
        Status("Failed to connect to the master server: " + cause);
        Debug(_connectStatus);
        _customNetworkEvents._otherEvents._onFailedToConnectToOrvix.Invoke();
    }

    // ---- notifications ----

    public virtual void OnConnectedToMaster()
    {
        // Lowered for the finished connect step; a follow-up request below raises it again.
        _connecting = false;
        Status("Connected to the master server.");
        Debug(_connectStatus);
        _customNetworkEvents._otherEvents._onConnectedToMaster.Invoke();
        // The lobby comes first because room requests need it. _joinRoom and _createRoom stay set
        // through this step, and OnJoinedLobby completes them.
        if (_joinLobby) JoinLobby();
        else if (_joinRoom)
        {
            if (Client.InLobby)
            {
                if (_roomName.Length == 0) JoinRandomRoom();
                else JoinRoom(_roomName);
            }
            else JoinLobby();
        }
        else if (_createRoom) CreateRoom(_roomName);
    }

    public virtual void OnJoinedLobby()
    {
        _connecting = false;
        // Cleared here rather than when the request is sent, so the next connection does not join
        // the lobby again on its account.
        _joinLobby = false;
        Status("Succesfully joined the server lobby: DefaultLobby=" + (Client.IsInDefaultLobby ? "True" : "False"));
        Debug(_connectStatus);
        _customNetworkEvents._lobbyEvents._onJoinedLobby.Invoke();
        // If both room flags are set, the join wins. The flag stays up until a room result,
        // failure or disconnect clears it.
        if (_joinRoom)
        {
            if (_roomName.Length == 0) JoinRandomRoom();
            else JoinRoom(_roomName);
        }
        else if (_createRoom) CreateRoom(_roomName);
    }

    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        Debug("Updated room list, count: " + rooms.Count);
        UpdateCachedRoomList(rooms);
    }

    public virtual void OnJoinedRoom()
    {
        ClearIntentions();
        Status("Successfully joined a room");
        if (_playerPrefab is not null) World.Log.Write("generating player");
        _customNetworkEvents._roomEvents._onJoinedRoom.Invoke();
        Debug(_connectStatus);
        lobbyController?.SetMasterClient();
    }

    public virtual void OnCreatedRoom()
    {
        ClearIntentions();
        Status("Successfully created room: " + _hostRoomName);
        Debug(_connectStatus);
        _customNetworkEvents._roomEvents._OnCreatedRoom.Invoke();
    }

    public virtual void OnLeftRoom()
    {
        ClearIntentions();
        // Emptied on leaving a room, so the list holds nothing until the next lobby update fills
        // it.
        cachedRoomList.Clear();
        Status("Left Room.");
        _customNetworkEvents._roomEvents._onLeftRoom.Invoke();
        Debug("Left Room.");
    }

    public virtual void OnJoinRandomFailed(short returnCode, string message)
    {
        ClearIntentions();
        Status("Failed to find a room, with error: (" + returnCode + ") " + message);
        Debug(_connectStatus);
        _customNetworkEvents._roomEvents._onJoinRoomFailed.Invoke();
    }

    public virtual void OnJoinRoomFailed(short returnCode, string message)
    {
        ClearIntentions();
        Status("Failed to join room: (" + returnCode + ") " + message);
        Debug(_connectStatus);
        _customNetworkEvents._roomEvents._onJoinRoomFailed.Invoke();
    }

    public virtual void OnCreateRoomFailed(short returnCode, string message)
    {
        ClearIntentions();
        Status("Failed to create a room: (" + returnCode + ") " + message);
        Debug(_connectStatus);
        _customNetworkEvents._roomEvents._onCreateRoomFailed.Invoke();
    }

    public virtual void OnDisconnected(DisconnectCause cause)
    {
        ClearIntentions();
        // Rooms known from the lost connection are dropped along with the pending requests, so
        // nothing resumes by itself after a reconnect.
        cachedRoomList.Clear();
        Status("Disconnected: " + cause);
        Debug(_connectStatus);
        _customNetworkEvents._otherEvents._onDisconnected.Invoke();
    }

    public virtual void OnMasterClientSwitched(NetPlayer newMaster)
    {
        Debug("Switched Master Client");
        _customNetworkEvents._otherEvents._onMasterClientSwitched.Invoke();
    }

    public virtual void OnPlayerEnteredRoom(NetPlayer player) => _customNetworkEvents._playerEvents._onPlayerEnteredRoom.Invoke(player);

    public virtual void OnPlayerLeftRoom(NetPlayer player) => _customNetworkEvents._playerEvents._onPlayerLeftRoom.Invoke(player);

    // The client's notifications, mapped explicitly: a renamed notification then fails to compile instead of going unheard.
    void INetClientListener.OnConnectedToMaster() => OnConnectedToMaster();
    void INetClientListener.OnJoinedLobby() => OnJoinedLobby();
    // the list of a lobby no longer joined goes stale: the next lobby join sends the whole list again
    void INetClientListener.OnLeftLobby() => cachedRoomList.Clear();
    /// <summary>
    /// These forwards lead to virtual methods, so a subclass changes the handling by overriding
    /// those; the names differ in places, as here.
    /// </summary>
    void INetClientListener.OnRoomListChanged(IReadOnlyList<RoomInfo> rooms) => OnRoomListUpdate(rooms);
    void INetClientListener.OnJoinedRoom() => OnJoinedRoom();
    void INetClientListener.OnCreatedRoom() => OnCreatedRoom();
    void INetClientListener.OnLeftRoom() => OnLeftRoom();
    void INetClientListener.OnJoinRandomRoomFailed(short returnCode, string message) => OnJoinRandomFailed(returnCode, message);
    void INetClientListener.OnJoinRoomFailed(short returnCode, string message) => OnJoinRoomFailed(returnCode, message);
    void INetClientListener.OnCreateRoomFailed(short returnCode, string message) => OnCreateRoomFailed(returnCode, message);
    void INetClientListener.OnDisconnected(DisconnectCause cause) => OnDisconnected(cause);
    void INetClientListener.OnMasterChanged(NetPlayer newMaster) => OnMasterClientSwitched(newMaster);
    void INetClientListener.OnPlayerJoined(NetPlayer player) => OnPlayerEnteredRoom(player);
    void INetClientListener.OnPlayerLeft(NetPlayer player) => OnPlayerLeftRoom(player);
}
