namespace Kalvost.Engine.Navigation;

/// <summary>
/// Open list for the grid search: cells filed in buckets of f cost 1/64 of a cell wide, newest first within a
/// bucket. With a consistent heuristic f never drops below the last popped bucket and the open list spans only a
/// few cells of cost, so a ring of buckets with intrusive per-cell links gives O(1) push, re-key and pop without
/// the log-time sifting of a heap. Ordering within a bucket is approximate by at most its width.
/// </summary>
internal sealed class NavBucketQueue
{
    private const float Scale = 64f;
    private const int Ring = 1024;          // must exceed the f spread of the open list (≈ 3 cells × Scale)
    private const int Mask = Ring - 1;

    private readonly int[] _head = new int[Ring];
    private int[] _next;
    private int[] _prev;
    private int[] _key;      // bucket key of a queued cell, -1 when not queued
    private int _count;
    private int _cur;        // bucket of the last pop: nothing cheaper can arrive after it
    private bool _started;

    public NavBucketQueue(int cells)
    {
        _next = new int[cells];
        _prev = new int[cells];
        _key = new int[cells];
        Array.Fill(_key, -1);
        Array.Fill(_head, -1);
    }

    public int Count => _count;

    public int Capacity => _key.Length;

    public void Resize(int cells)
    {
        _next = new int[cells];
        _prev = new int[cells];
        _key = new int[cells];
        Array.Fill(_key, -1);
        Array.Fill(_head, -1);
        _count = 0;
        _cur = 0;
        _started = false;
    }

    public void Clear()
    {
        if (_count > 0)
        {
            for (int b = 0; b < Ring; b++)
            {
                for (int c = _head[b]; c >= 0; c = _next[c]) _key[c] = -1;
                _head[b] = -1;
            }
        }
        _count = 0;
        _cur = 0;
        _started = false;
    }

    /// <summary>Queues the cell at cost f, or moves it to a cheaper bucket when it is queued at a higher one.</summary>
    public void Push(int cell, float f)
    {
        int key = (int)(f * Scale);
        if (!_started) { _cur = key; _started = true; }
        else if (key < _cur) key = _cur;   // float noise below the current bucket
        int old = _key[cell];
        if (old >= 0)
        {
            if (key >= old) return;
            Unlink(cell, old);
        }
        else _count++;
        int b = key & Mask;
        int h = _head[b];
        _next[cell] = h;
        _prev[cell] = -1;
        if (h >= 0) _prev[h] = cell;
        _head[b] = cell;
        _key[cell] = key;
    }

    public int Pop()
    {
        while (_head[_cur & Mask] < 0) _cur++;
        int cell = _head[_cur & Mask];
        Unlink(cell, _cur);
        _key[cell] = -1;
        _count--;
        return cell;
    }

    private void Unlink(int cell, int key)
    {
        int n = _next[cell], p = _prev[cell];
        if (p >= 0) _next[p] = n;
        else _head[key & Mask] = n;
        if (n >= 0) _prev[n] = p;
    }
}
