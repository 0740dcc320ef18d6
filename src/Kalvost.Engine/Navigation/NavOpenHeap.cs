namespace Kalvost.Engine.Navigation;

/// <summary>
/// Binary min-heap of cell indices keyed by f cost (ties: smaller h first), with each cell's slot tracked so a
/// cheaper route can lower its key in place. Keys live in the heap entries (not per cell) so sifting stays in
/// cache. Sized once for the grid; never allocates while searching.
/// </summary>
internal sealed class NavOpenHeap
{
    private struct Entry
    {
        public float F;
        public float H;
        public int Cell;
    }

    private Entry[] _items;
    private int[] _slot;   // cell -> heap slot, -1 when not in the heap
    private int _count;

    public NavOpenHeap(int cells)
    {
        _items = new Entry[cells];
        _slot = new int[cells];
        Array.Fill(_slot, -1);
    }

    public int Count => _count;

    public int Capacity => _slot.Length;

    public void Resize(int cells)
    {
        _items = new Entry[cells];
        _slot = new int[cells];
        Array.Fill(_slot, -1);
        _count = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) _slot[_items[i].Cell] = -1;
        _count = 0;
    }

    public bool Contains(int cell) => _slot[cell] >= 0;

    /// <summary>Adds the cell, or lowers its key when it is already queued with a higher one.</summary>
    public void Push(int cell, float f, float h)
    {
        int s = _slot[cell];
        if (s < 0) s = _count++;
        else if (!Less(f, h, _items[s].F, _items[s].H)) return;
        // Sift up with a hole instead of swaps.
        var items = _items;
        while (s > 0)
        {
            int p = (s - 1) >> 1;
            ref var parent = ref items[p];
            if (!Less(f, h, parent.F, parent.H)) break;
            items[s] = parent;
            _slot[parent.Cell] = s;
            s = p;
        }
        items[s] = new Entry { F = f, H = h, Cell = cell };
        _slot[cell] = s;
    }

    public int Pop()
    {
        var items = _items;
        int top = items[0].Cell;
        _slot[top] = -1;
        int n = --_count;
        if (n == 0) return top;
        var last = items[n];
        int s = 0;
        while (true)
        {
            int l = 2 * s + 1;
            if (l >= n) break;
            int r = l + 1;
            int c = r < n && Less(items[r].F, items[r].H, items[l].F, items[l].H) ? r : l;
            if (!Less(items[c].F, items[c].H, last.F, last.H)) break;
            items[s] = items[c];
            _slot[items[s].Cell] = s;
            s = c;
        }
        items[s] = last;
        _slot[last.Cell] = s;
        return top;
    }

    private static bool Less(float fa, float ha, float fb, float hb) => fa < fb || (fa == fb && ha < hb);
}
