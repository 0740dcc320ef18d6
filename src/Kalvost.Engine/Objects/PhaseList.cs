namespace Kalvost.Engine.Objects;

/// <summary>
/// The behaviours that receive one per-frame callback. Additions made while the phase runs wait
/// for the phase's next run; removals leave a hole that is skipped and compacted later. Each
/// behaviour remembers its slot, so removal is O(1).
/// </summary>
internal sealed class PhaseList
{
    private readonly List<Behaviour?> _items = new();
    private readonly List<Behaviour> _pending = new();
    private readonly Func<Behaviour, int> _getSlot;
    private readonly Action<Behaviour, int> _setSlot;
    private int _holes;

    public PhaseList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _items.Count - _holes + _pending.Count;

    public void Add(Behaviour b)
    {
        if (_getSlot(b) != -1) return;
        _setSlot(b, -2); // pending
        _pending.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int slot = _getSlot(b);
        if (slot == -1) return;
        if (slot == -2) _pending.Remove(b);
        else
        {
            _items[slot] = null;
            _holes++;
        }
        _setSlot(b, -1);
    }

    /// <summary>Takes pending additions in and compacts; call at the start of the phase.</summary>
    public void Prepare()
    {
        if (_holes > 0 && (_holes > 64 || _holes * 4 > _items.Count)) Compact();
        for (int i = 0; i < _pending.Count; i++)
        {
            var b = _pending[i];
            _setSlot(b, _items.Count);
            _items.Add(b);
        }
        _pending.Clear();
    }

    public int SnapshotCount => _items.Count;

    public Behaviour? this[int index] => _items[index];

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _setSlot(b, w);
            _items[w++] = b;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
