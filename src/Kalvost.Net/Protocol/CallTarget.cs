namespace Kalvost.Net.Protocol;

/// <summary>Who receives a remote procedure call.</summary>
public enum CallTarget : byte
{
    /// <summary>Everyone; the sender runs it at once, locally.</summary>
    All = 0,
    Others = 1,
    /// <summary>The room's master client only (runs locally when the sender is master).</summary>
    MasterClient = 2,
    /// <summary>As All, and kept by the room for players who join later.</summary>
    AllBuffered = 3,
    OthersBuffered = 4,
    /// <summary>Everyone including the sender, in the order the server received the calls.</summary>
    AllViaServer = 5,
    /// <summary>As AllViaServer, and kept by the room for players who join later.</summary>
    AllBufferedViaServer = 6,
    /// <summary>One player, named by actor number.</summary>
    Player = 7,
}
