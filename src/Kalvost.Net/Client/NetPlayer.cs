using Kalvost.Net.Protocol;

namespace Kalvost.Net.Client;

/// <summary>A member of the current room as this client sees it.</summary>
public sealed class NetPlayer
{
    internal NetPlayer(int actorNumber, string nickName, string userId, bool isLocal)
    {
        ActorNumber = actorNumber;
        Nickname = nickName;
        UserId = userId;
        IsLocal = isLocal;
    }

    /// <summary>Assigned by the server from 1, never reused within a room.</summary>
    public int ActorNumber { get; }
    public string Nickname { get; internal set; }
    /// <summary>Empty unless the room publishes user ids (always known for the local player).</summary>
    public string UserId { get; internal set; }
    public bool IsLocal { get; }
    public bool IsInactive { get; internal set; }
    public bool IsMasterClient { get; internal set; }
    public NetProperties Properties { get; } = new();

    public override string ToString() => $"#{ActorNumber} '{Nickname}'";
}
