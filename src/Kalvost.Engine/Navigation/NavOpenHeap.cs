namespace Kalvost.Engine.Navigation;

/// <summary>
/// Binary min-heap of cell indices keyed by f cost (ties: smaller h first), with each cell's slot tracked so a
/// cheaper route can lower its key in place. Sized once for the grid; never allocates while searching.
/// </summary>
internal sealed class NavOpenHeap
{
    private int[] _items;
    private float[] _f;
    private float[] _h;
    private int[] _slot;   // cell -> heap slot, -1 when not in the heap
    private int _count;

    public NavOpenHeap(int cells)
    {
        _items = new int[cells];
        _f = new float[cells];
        _h = new float[cells];
        _slot = new int[cells];
        Array.Fill(_slot, -1);
    }

    public int Count => _count;

    public int Capacity => _items.Length;

    public void Resize(int cells)
    {
        _items = new int[cells];
        _f = new float[cells];
        _h = new float[cells];
        _slot = new int[cells];
        Array.Fill(_slot, -1);
        _count = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) _slot[_items[i]] = -1;
        _count = 0;
    }

    public bool Contains(int cell) => _slot[cell] >= 0;

    /// <summary>Adds the cell, or lowers its key when it is already queued with a higher one.</summary>
    public void Push(int cell, float f, float h)
    {
        int s = _slot[cell];
        if (s < 0)
        {
            s = _count++;
            _items[s] = cell;
            _slot[cell] = s;
        }
        else if (!Less(f, h, _f[cell], _h[cell])) return;
        _f[cell] = f;
        _h[cell] = h;
        Up(s);
    }

    public int Pop()
    {
        int top = _items[0];
        _slot[top] = -1;
        _count--;
        if (_count > 0)
        {
            int last = _items[_count];
            _items[0] = last;
            _slot[last] = 0;
            Down(0);
        }
        return top;
    }

    private static bool Less(float fa, float ha, float fb, float hb) => fa < fb || (fa == fb && ha < hb);

    private bool Less(int slotA, int slotB)
    {
        int a = _items[slotA], b = _items[slotB];
        return Less(_f[a], _h[a], _f[b], _h[b]);
    }

    private void Up(int s)
    {
        while (s > 0)
        {
            int p = (s - 1) >> 1;
            if (!Less(s, p)) break;
            Swap(s, p);
            s = p;
        }
    }

    private void Down(int s)
    {
        while (true)
        {
            int l = 2 * s + 1;
            if (l >= _count) break;
            int r = l + 1;
            int c = r < _count && Less(r, l) ? r : l;
            if (!Less(c, s)) break;
            Swap(s, c);
            s = c;
        }
    }

    private void Swap(int a, int b)
    {
        int ia = _items[a], ib = _items[b];
        _items[a] = ib;
        _items[b] = ia;
        _slot[ib] = a;
        _slot[ia] = b;
    }
}
