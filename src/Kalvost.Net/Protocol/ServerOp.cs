/*
 * Numbers the packets sent to clients: a message's Write emits its value first, and its Read
 * starts after it. The values are wire format, so renumbering one breaks peers that use the old
 * number.
 */
namespace Kalvost.Net.Protocol;

/// <summary>First byte of every packet the room server sends to a client.</summary>
public enum ServerOp : byte
{
    ConnectedToMaster = 100,
    JoinedLobby = 101,
    LeftLobby = 102,
    RoomList = 103,
    CreatedRoom = 104,
    JoinedRoom = 105,
    JoinFailed = 106,
    CreateFailed = 107,
    LeftRoom = 108,
    PlayerEntered = 109,
    PlayerLeft = 110,
    MasterSwitched = 111,
    PlayerPropertiesChanged = 112,
    RoomPropertiesChanged = 113,
    RoomFlagsChanged = 114,
    Rpc = 115,
    Instantiate = 116,
    Destroy = 117,
    Stream = 118,
    LoadScene = 119,
    Pong = 120,
    NicknameChanged = 121,
    OperationRefused = 122,
}
