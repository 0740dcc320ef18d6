namespace Kalvost.Net.Protocol;

/// <summary>Hard bounds every packet is checked against on both ends.</summary>
public static class ProtocolLimits
{
    public const byte ProtocolVersion = 1;
    /// <summary>Handshake magic, "KVNT".</summary>
    public const uint HandshakeMagic = 0x544E564B;
    public const int MaxPacketBytes = 64 * 1024;
    public const int MaxNameBytes = 64;
    public const int MaxNicknameBytes = 64;
    public const int MaxUserIdBytes = 64;
    public const int MaxMethodNameBytes = 64;
    public const int MaxPrefabNameBytes = 128;
    public const int MaxStringBytes = 8 * 1024;
    public const int MaxArrayLength = 4096;
    public const int MaxByteArrayLength = 32 * 1024;
    public const int MaxRpcArgs = 32;
    /// <summary>Bytes of observed state one view may send per update; larger state is not sent.</summary>
    public const int MaxStateBytes = 4096;
    /// <summary>Custom properties of one room or one seat.</summary>
    public const int MaxProperties = 64;
    /// <summary>Wire size of all of a room's custom properties together, so a join answer stays small.</summary>
    public const int MaxRoomPropertiesBytes = 16 * 1024;
    /// <summary>Wire size of all of one seat's custom properties together, for the same reason.</summary>
    public const int MaxPlayerPropertiesBytes = 16 * 1024;
    /// <summary>The secret a seat's connection is given to take the seat back after it went inactive.</summary>
    public const int MaxRejoinTokenBytes = 64;
    public const int MaxNesting = 2;
    public const int MaxViewsPerInstantiation = 16;
    public const int MaxInstantiationData = 16;
    /// <summary>View ids of a player's objects are actor * ViewIdRange + n, n in 1..ViewIdRange-1; ids below ViewIdRange belong to the scene.</summary>
    public const int ViewIdRange = 1000;
    public const int MaxActorNumber = 2_000_000;
    /// <summary>Seats of one room, inactive ones included (a room with no player limit stops here).</summary>
    public const int MaxSeatsPerRoom = 1024;
    /// <summary>Rooms in one room-list message; longer lists come in several.</summary>
    public const int MaxListedRooms = 4096;
    /// <summary>Highest scene build index a scene load may name.</summary>
    public const int MaxSceneIndex = 100_000;
}
