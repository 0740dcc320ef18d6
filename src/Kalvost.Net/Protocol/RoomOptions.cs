namespace Kalvost.Net.Protocol;

/// <summary>Options of a room being created.</summary>
public sealed class RoomOptions
{
    /// <summary>Player limit, 1 to 255; 0 means no limit.</summary>
    public byte MaxPlayers { get; set; }
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    /// <summary>Whether players of the room see each other's user ids.</summary>
    public bool PublishUserId { get; set; }
    /// <summary>How long a player who left as inactive (or dropped) keeps its actor number, in milliseconds; 0 removes at once.</summary>
    public int PlayerTtlMs { get; set; }
    public NetProperties? CustomRoomProperties { get; set; }

    public const int MaxPlayerTtlMs = 300_000;

    public void Write(WireWriter w)
    {
        w.WriteByte(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteBool(PublishUserId);
        w.WriteInt(PlayerTtlMs);
        WireValues.WriteProperties(w, CustomRoomProperties);
    }

    public static RoomOptions Read(ref WireReader r)
    {
        var o = new RoomOptions
        {
            MaxPlayers = r.ReadByte(),
            IsOpen = r.ReadBool(),
            IsVisible = r.ReadBool(),
            PublishUserId = r.ReadBool(),
            PlayerTtlMs = r.ReadInt(),
        };
        if (o.PlayerTtlMs < 0 || o.PlayerTtlMs > MaxPlayerTtlMs) r.Fail();
        o.CustomRoomProperties = WireValues.ReadProperties(ref r);
        return o;
    }
}
