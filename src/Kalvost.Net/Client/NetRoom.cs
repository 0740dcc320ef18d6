using Kalvost.Net.Protocol;

namespace Kalvost.Net.Client;

/// <summary>The room this client is in: options, properties and members by actor number.</summary>
public sealed class NetRoom
{
    private readonly List<NetPlayer> _sorted = new();

    internal NetRoom(string name) => Name = name;

    public string Name { get; }
    public byte MaxPlayers { get; internal set; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public bool PublishUserId { get; internal set; }
    public int PlayerTtlMs { get; internal set; }
    public int MasterClientId { get; internal set; }
    public NetProperties CustomProperties { get; } = new();

    /// <summary>Members by actor number (inactive ones included).</summary>
    public Dictionary<int, NetPlayer> Players { get; } = new();

    /// <summary>Active members, 0 to 255.</summary>
    public int PlayerCount
    {
        get
        {
            int n = 0;
            foreach (var p in _sorted) if (!p.IsInactive) n++;
            return n;
        }
    }

    /// <summary>Members ascending by actor number.</summary>
    public IReadOnlyList<NetPlayer> PlayerList => _sorted;

    public NetPlayer? GetPlayer(int actorNumber) => Players.GetValueOrDefault(actorNumber);

    internal void Add(NetPlayer p)
    {
        Players[p.ActorNumber] = p;
        _sorted.RemoveAll(x => x.ActorNumber == p.ActorNumber);
        int i = 0;
        while (i < _sorted.Count && _sorted[i].ActorNumber < p.ActorNumber) i++;
        _sorted.Insert(i, p);
    }

    internal void Remove(int actorNumber)
    {
        if (Players.Remove(actorNumber)) _sorted.RemoveAll(x => x.ActorNumber == actorNumber);
    }
}
