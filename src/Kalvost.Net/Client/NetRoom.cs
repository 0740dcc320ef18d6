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
    public bool PublishUserIds { get; internal set; }
    public int InactiveTimeoutMs { get; internal set; }
    public int MasterActorNumber { get; internal set; }
    public NetProperties Properties { get; } = new();

    private readonly Dictionary<int, NetPlayer> _byActor = new();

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

    /// <summary>Members ascending by actor number (inactive ones included).</summary>
    public IReadOnlyList<NetPlayer> Members => _sorted;

    public NetPlayer? GetPlayer(int actorNumber) => _byActor.GetValueOrDefault(actorNumber);

    internal void Add(NetPlayer p)
    {
        _byActor[p.ActorNumber] = p;
        _sorted.RemoveAll(x => x.ActorNumber == p.ActorNumber);
        int i = 0;
        while (i < _sorted.Count && _sorted[i].ActorNumber < p.ActorNumber) i++;
        _sorted.Insert(i, p);
    }

    internal void Remove(int actorNumber)
    {
        if (_byActor.Remove(actorNumber)) _sorted.RemoveAll(x => x.ActorNumber == actorNumber);
    }
}
