namespace Kalvost.Net.Protocol;

/// <summary>First byte of every packet a client sends to the room server.</summary>
public enum ClientOp : byte
{
    JoinLobby = 1,
    LeaveLobby = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    JoinRandomRoom = 5,
    LeaveRoom = 6,
    SetNickname = 7,
    SetPlayerProperties = 8,
    SetRoomProperties = 9,
    SetRoomFlags = 10,
    Rpc = 11,
    Instantiate = 12,
    Destroy = 13,
    Stream = 14,
    LoadScene = 15,
    Ping = 16,
    SetMasterClient = 17,
    RemoveBufferedCalls = 18,
}
