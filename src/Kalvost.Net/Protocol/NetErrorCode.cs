namespace Kalvost.Net.Protocol;

/// <summary>Return codes of refused room operations (signed 16-bit on the wire).</summary>
public static class NetErrorCode
{
    public const short Ok = 0;
    public const short RoomNameTaken = 32001;
    public const short RoomFull = 32002;
    public const short RoomClosed = 32003;
    public const short RoomNotFound = 32004;
    public const short NoMatchFound = 32005;
    public const short InvalidRequest = 32006;
    public const short AlreadyInRoom = 32007;
    public const short ServerRoomLimit = 32008;
    public const short NotAllowed = 32009;
    /// <summary>The sender (its connection or its address) created rooms too fast; it may try again later.</summary>
    public const short TooManyRooms = 32010;
    /// <summary>A buffered event was refused whole: its room's buffer or the server's buffer budget is full.</summary>
    public const short BufferFull = 32011;
    /// <summary>The connection joined rooms too fast; it may try again later.</summary>
    public const short TooManyJoins = 32012;
}
