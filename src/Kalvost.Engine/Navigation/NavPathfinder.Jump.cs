namespace Kalvost.Engine.Navigation;

public sealed partial class NavPathfinder
{
    private readonly NavOpenHeap _open = new();
    private bool _jumped;      // the last search's parents are jump points, not neighbours
    private int _goal;

    /// <summary>
    /// Jump-point search without corner cutting: straight runs go on until a wall ends beside them, diagonal runs
    /// until one of their straight side runs finds such a point, so open ground costs a scan, not a node per cell.
    /// Gives the same route cost as A* on a grid where only walkability decides a move.
    /// </summary>
    private int JumpSearch(int start, int goal, out bool reached)
    {
        var grid = _grid;
        int w = grid.Width;
        if (++_generation == 0)
        {
            Array.Clear(_nodes);
            _generation = 1;
        }
        uint gen = _generation;
        var nodes = _nodes;
        _jumped = true;
        _goal = goal;
        _open.Clear();
        int gx = goal % w, gz = goal / w;
        nodes[start].G = 0f;
        nodes[start].Seen = gen;
        nodes[start].Parent = -1;
        _open.Push(start, Octile(start % w, start / w, gx, gz));
        int expanded = 0;
        reached = false;
        while (_open.Count > 0)
        {
            int c = _open.Pop(out _);
            ref var node = ref nodes[c];
            if (node.Closed == gen) continue;   // a stale entry of a cell reached again more cheaply
            node.Closed = gen;
            expanded++;
            if (c == goal) { reached = true; break; }
            int cx = c % w, cz = c / w;
            int p = node.Parent;
            if (p < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        if (dx != 0 && dz != 0 && !(W(cx + dx, cz) && W(cx, cz + dz))) continue;
                        Successor(c, cx, cz, dx, dz, gen, gx, gz);
                    }
                continue;
            }
            int sx = Math.Sign(cx - p % w), sz = Math.Sign(cz - p / w);
            if (sx != 0 && sz != 0)
            {
                bool sideX = W(cx + sx, cz), sideZ = W(cx, cz + sz);
                if (sideZ) Successor(c, cx, cz, 0, sz, gen, gx, gz);
                if (sideX) Successor(c, cx, cz, sx, 0, gen, gx, gz);
                if (sideX && sideZ) Successor(c, cx, cz, sx, sz, gen, gx, gz);
            }
            else if (sx != 0)
            {
                bool next = W(cx + sx, cz), up = W(cx, cz + 1), down = W(cx, cz - 1);
                if (next)
                {
                    Successor(c, cx, cz, sx, 0, gen, gx, gz);
                    if (up) Successor(c, cx, cz, sx, 1, gen, gx, gz);
                    if (down) Successor(c, cx, cz, sx, -1, gen, gx, gz);
                }
                if (up) Successor(c, cx, cz, 0, 1, gen, gx, gz);
                if (down) Successor(c, cx, cz, 0, -1, gen, gx, gz);
            }
            else
            {
                bool next = W(cx, cz + sz), right = W(cx + 1, cz), left = W(cx - 1, cz);
                if (next)
                {
                    Successor(c, cx, cz, 0, sz, gen, gx, gz);
                    if (right) Successor(c, cx, cz, 1, sz, gen, gx, gz);
                    if (left) Successor(c, cx, cz, -1, sz, gen, gx, gz);
                }
                if (right) Successor(c, cx, cz, 1, 0, gen, gx, gz);
                if (left) Successor(c, cx, cz, -1, 0, gen, gx, gz);
            }
        }
        LastExpanded = expanded;
        LastRouteCost = reached ? nodes[goal].G : 0f;
        return goal;
    }

    private void Successor(int from, int cx, int cz, int dx, int dz, uint gen, int gx, int gz)
    {
        int j = Jump(cx + dx, cz + dz, dx, dz);
        if (j < 0) return;
        int w = _grid.Width;
        int jx = j % w, jz = j / w;
        int steps = Math.Max(Math.Abs(jx - cx), Math.Abs(jz - cz));
        float ng = _nodes[from].G + (dx != 0 && dz != 0 ? steps * Sqrt2 : steps);
        ref var n = ref _nodes[j];
        if (n.Closed == gen) return;
        if (n.Seen == gen && ng >= n.G) return;
        n.Seen = gen;
        n.G = ng;
        n.Parent = from;
        _open.Push(j, ng + Octile(jx, jz, gx, gz));
    }

    // First jump point from (x, z) moving by (dx, dz), or -1 when the run ends at a wall or the grid's edge.
    private int Jump(int x, int z, int dx, int dz)
    {
        if (dx == 0 || dz == 0) return Straight(x, z, dx, dz);
        int w = _grid.Width, d = _grid.Depth;
        var walk = _grid.WalkArray;
        while (true)
        {
            if ((uint)x >= (uint)w || (uint)z >= (uint)d) return -1;
            int i = z * w + x;
            if (!walk[i]) return -1;
            if (i == _goal) return i;
            if (Straight(x + dx, z, dx, 0) >= 0 || Straight(x, z + dz, 0, dz) >= 0) return i;
            // both sides open, or the diagonal step would cut a corner
            if ((uint)(x + dx) >= (uint)w || (uint)(z + dz) >= (uint)d || !walk[i + dx] || !walk[i + dz * w]) return -1;
            x += dx;
            z += dz;
        }
    }

    // First jump point of a straight run from (x, z): the goal, or a cell with an open side whose cell behind is
    // blocked (the route may turn there); -1 when a blocked cell or the grid's edge comes first. Scans the grid's
    // walkable bits, a word of 64 cells at a time.
    private int Straight(int x, int z, int dx, int dz)
    {
        var g = _grid;
        int w = g.Width, d = g.Depth;
        if ((uint)x >= (uint)w || (uint)z >= (uint)d) return -1;
        int gx = _goal % w, gz = _goal / w;
        int p;
        if (dx != 0)
        {
            int words = g.RowWords;
            var bits = g.RowBits;
            int line = z * words;
            int below = z > 0 ? line - words : -1, above = z < d - 1 ? line + words : -1;
            int goalAt = gz == z ? gx : -1;
            p = dx > 0 ? Forward(bits, line, below, above, words, x, goalAt) : Backward(bits, line, below, above, words, x, goalAt);
            if (p < 0) return -1;
            return z * w + p;
        }
        {
            int words = g.ColumnWords;
            var bits = g.ColumnBits;
            int line = x * words;
            int left = x > 0 ? line - words : -1, right = x < w - 1 ? line + words : -1;
            int goalAt = gx == x ? gz : -1;
            p = dz > 0 ? Forward(bits, line, left, right, words, z, goalAt) : Backward(bits, line, left, right, words, z, goalAt);
            if (p < 0) return -1;
            return p * w + x;
        }
    }

    // Along a line of bits toward higher positions from `from`: the first position that is blocked (-1), the goal,
    // or open on a side line whose previous position there is blocked.
    private int Forward(ulong[] bits, int line, int sideA, int sideB, int words, int from, int goalAt)
    {
        for (int k = from >> 6; k < words; k++)
        {
            ulong cur = bits[line + k];
            ulong stop = ~cur;
            if (sideA >= 0) stop |= TurnsForward(bits, sideA, k);
            if (sideB >= 0) stop |= TurnsForward(bits, sideB, k);
            if (goalAt >= 0 && goalAt >> 6 == k) stop |= 1UL << (goalAt & 63);
            if (k == from >> 6) stop &= ~0UL << (from & 63);
            if (stop == 0) continue;
            int bit = System.Numerics.BitOperations.TrailingZeroCount(stop);
            int pos = (k << 6) + bit;
            return (cur >> bit & 1) == 0 ? -1 : pos;
        }
        return -1;
    }

    private int Backward(ulong[] bits, int line, int sideA, int sideB, int words, int from, int goalAt)
    {
        for (int k = from >> 6; k >= 0; k--)
        {
            ulong cur = bits[line + k];
            ulong stop = ~cur;
            if (sideA >= 0) stop |= TurnsBackward(bits, sideA, k, words);
            if (sideB >= 0) stop |= TurnsBackward(bits, sideB, k, words);
            if (goalAt >= 0 && goalAt >> 6 == k) stop |= 1UL << (goalAt & 63);
            if (k == from >> 6 && (from & 63) != 63) stop &= (1UL << ((from & 63) + 1)) - 1;
            if (stop == 0) continue;
            int bit = 63 - System.Numerics.BitOperations.LeadingZeroCount(stop);
            int pos = (k << 6) + bit;
            return (cur >> bit & 1) == 0 ? -1 : pos;
        }
        return -1;
    }

    // Positions open on the side line whose lower neighbour there is blocked (moving toward higher positions).
    private static ulong TurnsForward(ulong[] bits, int side, int k)
    {
        ulong s = bits[side + k];
        ulong lower = (s << 1) | (k > 0 ? bits[side + k - 1] >> 63 : 0UL);
        return s & ~lower;
    }

    // Positions open on the side line whose higher neighbour there is blocked (moving toward lower positions).
    private static ulong TurnsBackward(ulong[] bits, int side, int k, int words)
    {
        ulong s = bits[side + k];
        ulong higher = (s >> 1) | (k + 1 < words ? bits[side + k + 1] << 63 : 0UL);
        return s & ~higher;
    }

    private bool W(int x, int z) => _grid.IsWalkable(x, z);
}
