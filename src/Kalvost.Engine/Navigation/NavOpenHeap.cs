namespace Kalvost.Engine.Navigation;

/// <summary>
/// Binary min-heap of (cell, cost) for the jump search, whose successors lie too far apart in cost for the bucket
/// ring. No re-keying: a cell pushed again at a lower cost leaves a stale entry that the search skips when popped.
/// Arrays grow as needed and are kept, so a search allocates nothing once they are big enough.
/// </summary>
internal sealed class NavOpenHeap
{
    private int[] _cells = new int[256];
    private float[] _costs = new float[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int cell, float cost)
    {
        if (Count == _cells.Length)
        {
            Array.Resize(ref _cells, Count * 2);
            Array.Resize(ref _costs, Count * 2);
        }
        int i = Count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_costs[parent] <= cost) break;
            _cells[i] = _cells[parent];
            _costs[i] = _costs[parent];
            i = parent;
        }
        _cells[i] = cell;
        _costs[i] = cost;
    }

    public int Pop(out float cost)
    {
        int top = _cells[0];
        cost = _costs[0];
        int n = --Count;
        if (n > 0)
        {
            int cell = _cells[n];
            float c = _costs[n];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= n) break;
                if (child + 1 < n && _costs[child + 1] < _costs[child]) child++;
                if (_costs[child] >= c) break;
                _cells[i] = _cells[child];
                _costs[i] = _costs[child];
                i = child;
            }
            _cells[i] = cell;
            _costs[i] = c;
        }
        return top;
    }
}
