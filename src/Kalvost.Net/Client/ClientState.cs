namespace Kalvost.Net.Client;

/// <summary>Where a <see cref="NetClient"/> stands with the server.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected and not in a room (possibly in the lobby: see <see cref="NetClient.InLobby"/>).</summary>
    ConnectedToMaster,
    JoiningRoom,
    InRoom,
    LeavingRoom,
}
