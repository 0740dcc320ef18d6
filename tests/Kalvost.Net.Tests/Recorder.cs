/*
 * Turns a client's callbacks into text entries that tests can wait for and compare, keeping the
 * richer arguments in typed lists and last-value properties. The constructor subscribes it, so it
 * must exist before the action whose notifications matter; the harness creates it before
 * connecting. Entries accumulate for the recorder's whole life, so a test that repeats an action
 * has to note the count beforehand.
 */
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

/// <summary>Records a client's notifications as short texts, in arrival order.</summary>
public sealed class Recorder : INetClientListener
{
    public Recorder(NetClient client) => client.AddListener(this);

    public List<string> Events { get; } = new();
    public List<RoomInfo> RoomUpdates { get; } = new();
    public List<InstantiateEvent> Instantiated { get; } = new();
    public List<DestroyEvent> Destroyed { get; } = new();
    public DisconnectCause? Disconnected { get; private set; }
    public (short Code, string Message)? LastFailure { get; private set; }

    /// <summary>
    /// Matches a whole entry, not a part of one: "Refused:Destroy" is found because refusals add an
    /// entry without the code.
    /// </summary>
    public bool Has(string e) => Events.Contains(e);

    public void OnConnectedToMaster() => Events.Add("ConnectedToMaster");
    public void OnDisconnected(DisconnectCause cause) { Disconnected = cause; Events.Add($"Disconnected:{cause}"); }
    public void OnJoinedLobby() => Events.Add("JoinedLobby");
    public void OnLeftLobby() => Events.Add("LeftLobby");
    /// <summary>
    /// Rooms from successive updates are appended, so RoomUpdates is a history rather than the
    /// current list.
    /// </summary>
    public void OnRoomListChanged(IReadOnlyList<RoomInfo> rooms) { RoomUpdates.AddRange(rooms); Events.Add($"RoomList:{rooms.Count}"); }
    public void OnCreatedRoom() => Events.Add("CreatedRoom");
    /// <summary>
    /// Create, join and random-join failures share LastFailure, where the newest replaces the one
    /// before. The message is kept there alone, as the text entry holds just the code.
    /// </summary>
    public void OnCreateRoomFailed(short returnCode, string message) { LastFailure = (returnCode, message); Events.Add($"CreateFailed:{returnCode}"); }
    public void OnJoinedRoom() => Events.Add("JoinedRoom");
    public void OnJoinRoomFailed(short returnCode, string message) { LastFailure = (returnCode, message); Events.Add($"JoinFailed:{returnCode}"); }
    public void OnJoinRandomRoomFailed(short returnCode, string message) { LastFailure = (returnCode, message); Events.Add($"JoinRandomFailed:{returnCode}"); }
    public void OnLeftRoom() => Events.Add("LeftRoom");
    public void OnPlayerJoined(NetPlayer player) => Events.Add($"PlayerEntered:{player.ActorNumber}");
    public void OnPlayerLeft(NetPlayer player) => Events.Add($"PlayerLeft:{player.ActorNumber}{(player.IsInactive ? ":inactive" : "")}");
    public void OnMasterChanged(NetPlayer newMaster) => Events.Add($"MasterSwitched:{newMaster.ActorNumber}");
    public void OnPlayerPropertiesChanged(NetPlayer player, NetProperties changed) => Events.Add($"PlayerProps:{player.ActorNumber}");
    public void OnRoomPropertiesChanged(NetProperties changed) => Events.Add("RoomProps");
    public void OnInstantiate(InstantiateEvent e) { Instantiated.Add(e); Events.Add($"Instantiate:{e.PrefabName}:{e.RootViewId}"); }
    /// <summary>
    /// The entry names the first view: ids 1001 and 1002 give "Destroy:1001", with the full list in
    /// Destroyed.
    /// </summary>
    public void OnDestroyViews(DestroyEvent e) { Destroyed.Add(e); Events.Add($"Destroy:{e.ViewIds[0]}"); }
    public (ClientOp Operation, short Code, string Message)? LastRefusal { get; private set; }
    /// <summary>
    /// Counts the entries that carry a code, of which each refusal adds one.
    /// </summary>
    public int Refusals(ClientOp operation, short code) => Events.Count(e => e == $"Refused:{operation}:{code}");

    public void OnOperationRefused(ClientOp operation, short returnCode, string message)
    {
        LastRefusal = (operation, returnCode, message);
        // Two entries per refusal let tests match the operation alone or the operation with its
        // code.
        Events.Add($"Refused:{operation}");
        Events.Add($"Refused:{operation}:{returnCode}");
    }
}
