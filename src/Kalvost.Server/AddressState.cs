namespace Kalvost.Server;

/// <summary>What the server keeps per client address: its connections and its room-creation budget.</summary>
internal sealed class AddressState
{
    public AddressState(double now, double roomBurst)
    {
        RoomCreations = new TokenBucket(roomBurst, now);
        LastRoomCreatedAt = double.NegativeInfinity;
    }

    public int Connections;
    public TokenBucket RoomCreations;
    /// <summary>Kept after the last connection leaves until the budget has refilled, so reconnecting does not reset it.</summary>
    public double LastRoomCreatedAt;
}
