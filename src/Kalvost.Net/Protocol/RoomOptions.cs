namespace Kalvost.Net.Protocol;

/// <summary>Options of a room being created.</summary>
public sealed class RoomOptions
{
    /// <summary>Player limit, 1 to 255; 0 means no limit.</summary>
    public byte MaxPlayers { get; set; }
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    /// <summary>Whether players of the room see each other's user ids.</summary>
    public bool PublishUserIds { get; set; }
    /// <summary>How long a player who left as inactive (or dropped) keeps its actor number, in milliseconds; 0 removes at once.</summary>
    public int InactiveTimeoutMs { get; set; }
    public NetProperties? Properties { get; set; }

    public const int MaxInactiveTimeoutMs = 300_000;

    public void Write(WireWriter w)
    {
        w.WriteByte(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteBool(PublishUserIds);
        w.WriteInt(InactiveTimeoutMs);
        WireValues.WriteProperties(w, Properties);
    }

    public static RoomOptions Read(ref WireReader r)
    {
        var o = new RoomOptions
        {
            MaxPlayers = r.ReadByte(),
            IsOpen = r.ReadBool(),
            IsVisible = r.ReadBool(),
            PublishUserIds = r.ReadBool(),
            InactiveTimeoutMs = r.ReadInt(),
        };
        if (o.InactiveTimeoutMs < 0 || o.InactiveTimeoutMs > MaxInactiveTimeoutMs) r.Fail();
        o.Properties = WireValues.ReadProperties(ref r);
        return o;
    }
}
