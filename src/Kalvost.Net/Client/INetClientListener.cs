using Kalvost.Net.Protocol;

namespace Kalvost.Net.Client;

/// <summary>
/// Notifications of a <see cref="NetClient"/>, all delivered on the thread that calls
/// <see cref="NetClient.Service"/>. Every member has an empty default, so a listener implements only what it handles.
/// </summary>
public interface INetClientListener
{
    void OnConnectedToMaster() { }
    /// <summary>The connection ended or could not be made (a refused version arrives here as <see cref="DisconnectCause.InvalidVersion"/>).</summary>
    void OnDisconnected(DisconnectCause cause) { }
    void OnJoinedLobby() { }
    void OnLeftLobby() { }
    /// <summary>Changed rooms (the whole list right after joining the lobby); entries may be marked removed from the list.</summary>
    void OnRoomListChanged(IReadOnlyList<RoomInfo> rooms) { }
    void OnCreatedRoom() { }
    void OnCreateRoomFailed(short returnCode, string message) { }
    void OnJoinedRoom() { }
    void OnJoinRoomFailed(short returnCode, string message) { }
    void OnJoinRandomRoomFailed(short returnCode, string message) { }
    void OnLeftRoom() { }
    void OnPlayerJoined(NetPlayer player) { }
    /// <summary>A player left; <see cref="NetPlayer.IsInactive"/> tells whether its seat is kept for a rejoin.</summary>
    void OnPlayerLeft(NetPlayer player) { }
    void OnMasterChanged(NetPlayer newMaster) { }
    void OnPlayerPropertiesChanged(NetPlayer player, NetProperties changed) { }
    void OnRoomPropertiesChanged(NetProperties changed) { }
    /// <summary>A networked object is to be created (also for the local client's own instantiations).</summary>
    void OnInstantiate(InstantiateEvent e) { }
    /// <summary>Networked views are to be destroyed (also for the local client's own destroys).</summary>
    void OnDestroyViews(DestroyEvent e) { }
    /// <summary>The server refused an operation (not master, not the owner, unknown view...).</summary>
    void OnOperationRefused(ClientOp operation, short returnCode, string message) { }
}
