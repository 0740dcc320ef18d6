/*
 * Groups the connection's notifications into four holders (lobby, room, player, other) that
 * contain no logic; each event object is created together with its holder, so a listener can
 * subscribe as soon as a NetworkEvents exists, provided nothing has set a field to null.
 */
using Kalvost.Engine.Events;
using Kalvost.Net.Client;

namespace Kalvost.Game.Net;

/// <summary>A scene event carrying the player concerned.</summary>
public sealed class PlayerEvent : SceneEvent<NetPlayer>
{
}

/// <summary>The scene-configurable events the connection manager raises after each notification.</summary>
public sealed class NetworkEvents
{
    public LobbyEvents _lobbyEvents = new();
    public RoomEvents _roomEvents = new();
    public PlayerEvents _playerEvents = new();
    public OtherEvents _otherEvents = new();
}

public sealed class LobbyEvents
{
    public SceneEvent _onJoinedLobby = new();
}

public sealed class RoomEvents
{
    public SceneEvent _onJoinedRoom = new();
    public SceneEvent _onLeftRoom = new();
    public SceneEvent _OnCreatedRoom = new();
    public SceneEvent _onJoinRoomFailed = new();
    public SceneEvent _onCreateRoomFailed = new();
}

public sealed class PlayerEvents
{
    /// <summary>
    /// Both events here hand their listeners the NetPlayer concerned; the events of the other
    /// groups carry no argument.
    /// </summary>
    public PlayerEvent _onPlayerEnteredRoom = new();
    public PlayerEvent _onPlayerLeftRoom = new();
}

public sealed class OtherEvents
{
    public SceneEvent _onMasterClientSwitched = new();
    public SceneEvent _onDisconnected = new();
    public SceneEvent _onConnectedToMaster = new();
    public SceneEvent _onFailedToConnectToOrvix = new();
    public SceneEvent _onConnectionFail = new();
}
