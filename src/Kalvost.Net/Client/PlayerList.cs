using System.Collections;

namespace Kalvost.Net.Client;

/// <summary>
/// A room's members ascending by actor number. The server numbers seats upward and never reuses a
/// number, so members are appended; removal leaves a hole, and a count tree over the slots finds the
/// n-th member, so a change or an index costs O(log n) however many players a room has.
/// </summary>
internal sealed class PlayerList : IReadOnlyList<NetPlayer>
{
    private NetPlayer?[] _slots = new NetPlayer?[16];
    // Fenwick tree over the slots, 1-based: members in each slot range.
    private int[] _tree = new int[17];
    private int _used;
    private readonly Dictionary<int, int> _slotOf = new();

    public int Count { get; private set; }

    /// <summary>The highest actor number ever added; a new member must come after it.</summary>
    public int LastActorNumber { get; private set; }

    public NetPlayer? Find(int actorNumber) => _slotOf.TryGetValue(actorNumber, out int s) ? _slots[s] : null;

    /// <summary>Adds a member after every one there is or was; false (nothing changed) when its number does not come after them.</summary>
    public bool TryAppend(NetPlayer player)
    {
        if (player.ActorNumber <= LastActorNumber) return false;
        if (_used == _slots.Length) Grow();
        int slot = _used++;
        _slots[slot] = player;
        Add(slot, 1);
        _slotOf[player.ActorNumber] = slot;
        Count++;
        LastActorNumber = player.ActorNumber;
        return true;
    }

    public bool Remove(int actorNumber)
    {
        if (!_slotOf.Remove(actorNumber, out int slot)) return false;
        _slots[slot] = null;
        Add(slot, -1);
        Count--;
        return true;
    }

    public NetPlayer this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            // descend the tree to the slot holding member number index + 1
            int pos = 0, rest = index + 1;
            for (int step = HighestPowerOfTwo(_slots.Length); step > 0; step >>= 1)
            {
                int next = pos + step;
                if (next <= _slots.Length && _tree[next] < rest)
                {
                    pos = next;
                    rest -= _tree[next];
                }
            }
            return _slots[pos]!;
        }
    }

    public IEnumerator<NetPlayer> GetEnumerator()
    {
        for (int i = 0; i < _used; i++)
            if (_slots[i] is { } p) yield return p;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Add(int slot, int delta)
    {
        for (int i = slot + 1; i <= _slots.Length; i += i & -i) _tree[i] += delta;
    }

    // Full: squeeze out the holes when they are at least half the slots, else double. Either costs
    // O(n) once per n changes.
    private void Grow()
    {
        int capacity = Count * 2 <= _slots.Length ? _slots.Length : _slots.Length * 2;
        var slots = new NetPlayer?[capacity];
        int n = 0;
        for (int i = 0; i < _used; i++)
        {
            if (_slots[i] is not { } p) continue;
            slots[n] = p;
            _slotOf[p.ActorNumber] = n;
            n++;
        }
        _slots = slots;
        _used = n;
        _tree = new int[capacity + 1];
        for (int i = 1; i <= capacity; i++)
        {
            if (i <= n) _tree[i] += 1;
            int parent = i + (i & -i);
            if (parent <= capacity) _tree[parent] += _tree[i];
        }
    }

    private static int HighestPowerOfTwo(int n) => 1 << (31 - System.Numerics.BitOperations.LeadingZeroCount((uint)n));
}
