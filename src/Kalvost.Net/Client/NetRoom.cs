using Kalvost.Net.Protocol;

namespace Kalvost.Net.Client;

/// <summary>The room this client is in: options, properties and members by actor number.</summary>
public sealed class NetRoom
{
    private readonly PlayerList _players = new();

    internal NetRoom(string name) => Name = name;

    public string Name { get; }
    public byte MaxPlayers { get; internal set; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public bool PublishUserIds { get; internal set; }
    public int InactiveTimeoutMs { get; internal set; }
    public int MasterActorNumber { get; internal set; }
    public NetProperties Properties { get; } = new();

    /// <summary>Active members, 0 to 255.</summary>
    public int PlayerCount
    {
        get
        {
            int n = 0;
            foreach (var p in _players) if (!p.IsInactive) n++;
            return n;
        }
    }

    /// <summary>Members ascending by actor number (inactive ones included).</summary>
    public IReadOnlyList<NetPlayer> Members => _players;

    public NetPlayer? GetPlayer(int actorNumber) => _players.Find(actorNumber);

    /// <summary>The highest actor number the room has had; a new member's is higher.</summary>
    internal int LastActorNumber => _players.LastActorNumber;

    /// <summary>Adds a new member; false when its actor number is not above every earlier one.</summary>
    internal bool TryAdd(NetPlayer p) => _players.TryAppend(p);

    internal void Remove(int actorNumber) => _players.Remove(actorNumber);
}
