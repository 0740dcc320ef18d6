using Kalvost.Net.Protocol;

namespace Kalvost.Server;

/// <summary>One room's state: options, seats in actor order, master, networked objects, kept events, scene.</summary>
internal sealed class Room
{
    public Room(string name, RoomOptions options, BufferBudget budget)
    {
        Name = name;
        Budget = budget;
        MaxPlayers = options.MaxPlayers;
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
        PublishUserIds = options.PublishUserIds;
        InactiveTimeoutMs = options.InactiveTimeoutMs;
        if (options.Properties is not null) Properties.Merge(options.Properties);
    }

    /// <summary>Guards everything below; taken after the server lock when both are needed, never before it.</summary>
    public object Gate { get; } = new();
    /// <summary>Packet writer for relays of this room (used under <see cref="Gate"/>).</summary>
    public WireWriter Writer { get; } = new(2048);
    public string Name { get; }
    public byte MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public bool PublishUserIds { get; }
    public int InactiveTimeoutMs { get; }
    public NetProperties Properties { get; } = new();
    /// <summary>Seats, ascending by actor number (numbers only grow, so appending keeps the order).</summary>
    public List<RoomActor> Actors { get; } = new();
    public int NextActorNumber { get; set; } = 1;
    public int MasterActor { get; set; }
    public Dictionary<int, int> ViewOwners { get; } = new();
    public Dictionary<int, Instantiation> Instantiations { get; } = new();
    /// <summary>Kept events in keeping order (ascending <see cref="BufferedEvent.Seq"/>).</summary>
    public List<BufferedEvent> Buffer { get; } = new();
    public long BufferedBytes { get; set; }
    /// <summary>Sequence number the next kept event gets.</summary>
    public long NextSeq { get; set; }
    /// <summary>The server-wide budget the kept events are reserved from.</summary>
    public BufferBudget Budget { get; }
    public bool BufferFullLogged { get; set; }
    /// <summary>Last scene load asked by the master: 0 none, 1 by index, 2 by name.</summary>
    public byte SceneKind { get; set; }
    public int SceneIndex { get; set; }
    public string SceneName { get; set; } = string.Empty;
    public bool Removed { get; set; }

    /// <summary>Seats taken, inactive ones included (they still hold their place).</summary>
    public int SeatCount => Actors.Count;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Actors.Count; i++) if (!Actors[i].IsInactive) n++;
            return n;
        }
    }

    /// <summary>No seat left: the player limit, or the protocol's seat limit for a room without one.</summary>
    public bool IsFull => SeatCount >= (MaxPlayers != 0 ? MaxPlayers : ProtocolLimits.MaxSeatsPerRoom);

    public RoomActor? Find(int actorNumber)
    {
        for (int i = 0; i < Actors.Count; i++) if (Actors[i].ActorNumber == actorNumber) return Actors[i];
        return null;
    }

    public RoomActor? FindInactiveByUserId(string userId)
    {
        if (userId.Length == 0) return null;
        for (int i = 0; i < Actors.Count; i++)
            if (Actors[i].IsInactive && Actors[i].UserId == userId) return Actors[i];
        return null;
    }

    /// <summary>Lowest active actor number, 0 when nobody active is left.</summary>
    public int LowestActiveActor()
    {
        for (int i = 0; i < Actors.Count; i++) if (!Actors[i].IsInactive) return Actors[i].ActorNumber;
        return 0;
    }

    public RoomInfo ToInfo(bool removed) => new(Name, ActiveCount, MaxPlayers, IsOpen, IsVisible, removed || !IsVisible);

    /// <summary>Whether the actor may write state for or destroy this view: its owner, or the master for scene views.</summary>
    public bool Controls(int actor, int viewId)
    {
        if (ViewOwners.TryGetValue(viewId, out int owner)) return owner == actor;
        return viewId > 0 && viewId < ProtocolLimits.ViewIdRange && actor == MasterActor;
    }

    public bool ViewExists(int viewId) =>
        (viewId > 0 && viewId < ProtocolLimits.ViewIdRange) || ViewOwners.ContainsKey(viewId);

    /// <summary>Keeps a packet when the room's cap and the server's budget allow; false when refused.</summary>
    public bool TryKeep(BufferedKind kind, int sender, int viewId, ReadOnlySpan<byte> packet, int roomCap)
    {
        if (BufferedBytes + packet.Length > roomCap || !Budget.TryReserve(packet.Length)) return false;
        Buffer.Add(new BufferedEvent(NextSeq++, kind, sender, viewId, packet));
        BufferedBytes += packet.Length;
        return true;
    }

    /// <summary>Index of the first kept event whose sequence number is at least <paramref name="seq"/>.</summary>
    public int FirstAtOrAfter(long seq)
    {
        int lo = 0, hi = Buffer.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Buffer[mid].Seq < seq) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Removes kept events matching the predicate, keeping order; returns how many.</summary>
    public int RemoveBuffered(Func<BufferedEvent, bool> match)
    {
        int w = 0;
        int removed = 0;
        for (int i = 0; i < Buffer.Count; i++)
        {
            var e = Buffer[i];
            if (match(e))
            {
                BufferedBytes -= e.Length;
                Budget.Release(e.Length);
                e.Release();
                removed++;
            }
            else Buffer[w++] = e;
        }
        Buffer.RemoveRange(w, Buffer.Count - w);
        return removed;
    }

    public void ReleaseAll()
    {
        foreach (var e in Buffer) e.Release();
        Buffer.Clear();
        Budget.Release(BufferedBytes);
        BufferedBytes = 0;
    }
}
