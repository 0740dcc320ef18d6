using System.Numerics;

namespace Kalvost.Engine.Navigation;

/// <summary>
/// Shortest grid routes over a <see cref="NavGrid"/> (8 neighbours, no corner cutting, octile heuristic) followed by
/// line-of-sight string pulling. On a level grid (heights never block a move) a jump-point search expands only the
/// cells where the route may turn; otherwise A* expands cell by cell. Buffers are sized to the grid once and reused,
/// so a search allocates nothing.
/// </summary>
public sealed partial class NavPathfinder
{
    private const float Sqrt2 = 1.41421356f;

    private NavGrid _grid;
    // Per-cell search state in one struct so a neighbour check touches one cache line.
    private struct Node
    {
        public float G;
        public int Parent;
        public uint Seen;     // generation in which G/Parent were set
        public uint Closed;   // generation in which the cell was expanded
    }

    private Node[] _nodes;
    private int[] _cells;
    private readonly NavBucketQueue _heap;
    private uint _generation;

    public NavPathfinder(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        int n = grid.CellCount;
        _nodes = new Node[n];
        _cells = new int[256];
        _heap = new NavBucketQueue(n);
    }

    public NavGrid Grid => _grid;

    /// <summary>Cells expanded by the last search (a cost figure for tools and benchmarks).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Cost of the last search's grid route in cells (1 straight, √2 diagonal), before smoothing.</summary>
    internal float LastRouteCost { get; private set; }

    /// <summary>Extra cells searched around an unwalkable destination for a walkable one before giving up on it.</summary>
    public int DestinationSnapCells { get; set; } = 4;

    internal void Rebind(NavGrid grid)
    {
        if (grid == _grid) return;
        _grid = grid;
        int n = grid.CellCount;
        if (_nodes.Length < n) _nodes = new Node[n];
        else Array.Clear(_nodes);
        if (_heap.Capacity < n) _heap.Resize(n);
        _generation = 0;
    }

    /// <summary>
    /// Computes a path into <paramref name="path"/>. True when a path exists (complete or partial). An unreachable or
    /// off-grid destination gives a partial path to the reachable cell nearest it.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 destination, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        var g = _grid;
        LastExpanded = 0;
        LastRouteCost = 0f;
        if (!Mathematics.MathUtil.IsFinite(start) || !Mathematics.MathUtil.IsFinite(destination)) return false;

        bool startInside = g.TryGetCell(start, out int sx, out int sz);
        int startCell = g.Index(sx, sz);
        Vector3 startPoint;
        if (startInside && g.WalkableAt(startCell))
        {
            startPoint = new Vector3(start.X, g.SampleHeight(start), start.Z);
        }
        else
        {
            startCell = NearestWalkable(start, sx, sz, SnapRange(g.AgentRadius * 2f + 2f));
            if (startCell < 0) return false;
            startPoint = g.ClampIntoCell(start, startCell);
        }

        bool onGrid = g.TryGetCell(destination, out int gx, out int gz);
        var clamped = g.ClampToBounds(destination);
        int goalCell = g.Index(gx, gz);
        if (!g.WalkableAt(goalCell))
        {
            int near = NearestWalkable(clamped, gx, gz, SnapRange(g.AgentRadius) + DestinationSnapCells);
            if (near >= 0) goalCell = near;
        }
        // Another region (or nothing walkable near the destination): head for the reachable cell nearest it.
        int startRegion = g.RegionOf(startCell);
        if (!g.WalkableAt(goalCell) || g.RegionAtFresh(goalCell) != startRegion)
            goalCell = NearestInRegion(clamped, gx, gz, startRegion, startCell);
        // A destination standing on walkable ground the agent cannot get to is never complete, however close.
        int destCell = g.Index(gx, gz);
        bool unreachable = g.WalkableAt(destCell) && g.RegionAtFresh(destCell) != startRegion;
        var goalPoint = g.ClampIntoCell(clamped, goalCell);
        var offset = new Vector2(goalPoint.X - destination.X, goalPoint.Z - destination.Z);
        bool exactEnough = onGrid && offset.Length() <= g.AgentRadius + g.CellSize * 0.75f;

        bool reached;
        int endCell;
        if (startCell == goalCell)
        {
            reached = g.WalkableAt(goalCell);
            endCell = startCell;
        }
        else
        {
            endCell = Search(startCell, goalCell, out reached);
        }

        var endPoint = reached ? goalPoint : g.ClampIntoCell(clamped, endCell);
        endPoint.Y = g.SampleHeight(endPoint);
        int count = CollectCells(endCell, startCell != goalCell);
        StringPull(startPoint, endPoint, count, path);
        path.Status = reached && exactEnough && !unreachable ? NavPathStatus.Complete : NavPathStatus.Partial;
        path.Finish();
        return true;
    }

    private int SnapRange(float distance) => Math.Max(1, (int)MathF.Ceiling(distance / _grid.CellSize) + 1);

    /// <summary>Index of the walkable cell nearest the point within <paramref name="maxRing"/> cells of (cx, cz); -1 when none.</summary>
    internal int NearestWalkable(Vector3 point, int cx, int cz, int maxRing)
    {
        var g = _grid;
        int best = -1;
        float bestD = float.PositiveInfinity;
        int stopRing = maxRing;
        for (int r = 0; r <= stopRing; r++)
        {
            for (int z = cz - r; z <= cz + r; z++)
            {
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow || r == 0 ? 1 : 2 * r)
                {
                    if (!g.IsWalkable(x, z)) continue;
                    var c = g.CellCenter(x, z);
                    float d = new Vector2(c.X - point.X, c.Z - point.Z).LengthSquared();
                    if (d < bestD) { bestD = d; best = g.Index(x, z); }
                }
            }
            // A nearer cell may still sit in the next rings out (Euclidean vs ring distance).
            if (best >= 0 && stopRing == maxRing) stopRing = Math.Min(maxRing, (int)MathF.Ceiling(r * Sqrt2) + 1);
        }
        return best;
    }

    // Ring search out from the destination's cell for the nearest cell of the start's region.
    private int NearestInRegion(Vector3 point, int cx, int cz, int region, int fallback)
    {
        var g = _grid;
        int best = -1;
        float bestD = float.PositiveInfinity;
        int maxRing = Math.Max(g.Width, g.Depth);
        int stopRing = maxRing;
        for (int r = 0; r <= stopRing; r++)
        {
            for (int z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)g.Depth) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow || r == 0 ? 1 : 2 * r)
                {
                    if ((uint)x >= (uint)g.Width) continue;
                    int i = g.Index(x, z);
                    if (g.RegionAtFresh(i) != region) continue;
                    float px = g.Origin.X + (x + 0.5f) * g.CellSize - point.X, pz = g.Origin.Z + (z + 0.5f) * g.CellSize - point.Z;
                    float d = px * px + pz * pz;
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
            if (best >= 0 && stopRing == maxRing) stopRing = Math.Min(maxRing, (int)MathF.Ceiling(r * Sqrt2) + 1);
        }
        return best >= 0 ? best : fallback;
    }

    private int Search(int start, int goal, out bool reached)
    {
        _jumped = false;
        if (_grid.IsLevel())
        {
            int end = JumpSearch(start, goal, out reached);
            if (reached) return end;
            _jumped = false;   // only a stale region map gets here: let A* find the nearest cell it can reach
        }
        return AStar(start, goal, out reached);
    }

    private int AStar(int start, int goal, out bool reached)
    {
        var grid = _grid;
        int w = grid.Width, d = grid.Depth;
        if (++_generation == 0)
        {
            Array.Clear(_nodes);
            _generation = 1;
        }
        uint gen = _generation;
        var nodes = _nodes;
        var walk = grid.WalkArray;
        var height = grid.HeightArray;
        var climb = grid.ClimbArray;
        float step = grid.StepHeight;
        _heap.Clear();
        int gx = goal % w, gz = goal / w;
        nodes[start].G = 0f;
        nodes[start].Seen = gen;
        nodes[start].Parent = -1;
        float h0 = Octile(start % w, start / w, gx, gz);
        _heap.Push(start, h0);
        int best = start;
        float bestD = float.PositiveInfinity;
        int expanded = 0;
        reached = false;

        while (_heap.Count > 0)
        {
            int c = _heap.Pop();
            nodes[c].Closed = gen;
            expanded++;
            if (c == goal) { reached = true; best = c; break; }
            int cx = c % w, cz = c / w;
            float dx = cx - gx, dz = cz - gz;
            float dist = dx * dx + dz * dz;
            float gc = nodes[c].G;
            if (dist < bestD || (dist == bestD && gc < nodes[best].G)) { bestD = dist; best = c; }
            float hc = height[c], kc = climb[c];

            bool left = cx > 0 && Open(walk, height, climb, step, hc, kc, c - 1);
            bool right = cx < w - 1 && Open(walk, height, climb, step, hc, kc, c + 1);
            bool down = cz > 0 && Open(walk, height, climb, step, hc, kc, c - w);
            bool up = cz < d - 1 && Open(walk, height, climb, step, hc, kc, c + w);
            if (left) Relax(nodes, gen, c, c - 1, cx - 1, cz, gc + 1f, gx, gz);
            if (right) Relax(nodes, gen, c, c + 1, cx + 1, cz, gc + 1f, gx, gz);
            if (down) Relax(nodes, gen, c, c - w, cx, cz - 1, gc + 1f, gx, gz);
            if (up) Relax(nodes, gen, c, c + w, cx, cz + 1, gc + 1f, gx, gz);
            if (left && down && Open(walk, height, climb, step, hc, kc, c - w - 1)) Relax(nodes, gen, c, c - w - 1, cx - 1, cz - 1, gc + Sqrt2, gx, gz);
            if (right && down && Open(walk, height, climb, step, hc, kc, c - w + 1)) Relax(nodes, gen, c, c - w + 1, cx + 1, cz - 1, gc + Sqrt2, gx, gz);
            if (left && up && Open(walk, height, climb, step, hc, kc, c + w - 1)) Relax(nodes, gen, c, c + w - 1, cx - 1, cz + 1, gc + Sqrt2, gx, gz);
            if (right && up && Open(walk, height, climb, step, hc, kc, c + w + 1)) Relax(nodes, gen, c, c + w + 1, cx + 1, cz + 1, gc + Sqrt2, gx, gz);
        }
        LastExpanded = expanded;
        LastRouteCost = nodes[best].G;
        return best;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Open(bool[] walk, float[] height, float[] climb, float step, float hc, float kc, int to)
    {
        if (!walk[to]) return false;
        float dh = MathF.Abs(hc - height[to]);
        return dh <= step || dh <= MathF.Max(kc, climb[to]);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Relax(Node[] nodes, uint gen, int from, int to, int x, int z, float ng, int gx, int gz)
    {
        ref var n = ref nodes[to];
        if (n.Closed == gen) return;
        if (n.Seen == gen && ng >= n.G) return;
        n.Seen = gen;
        n.G = ng;
        n.Parent = from;
        float h = Octile(x, z, gx, gz);
        _heap.Push(to, ng + h);
    }

    private static float Octile(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx - dz + Sqrt2 * dz : dz - dx + Sqrt2 * dx;
    }

    // Writes the cells from start to end into _cells[0..count).
    private int CollectCells(int end, bool searched)
    {
        int count = 0;
        int w = _grid.Width;
        for (int c = end; c >= 0; c = searched ? _nodes[c].Parent : -1)
        {
            if (count == _cells.Length) Array.Resize(ref _cells, count * 2);
            _cells[count++] = c;
            int p = searched ? _nodes[c].Parent : -1;
            if (!_jumped || p < 0) continue;
            // a jump is a straight or diagonal run: list the cells it crossed
            int sx = Math.Sign(p % w - c % w), sz = Math.Sign(p / w - c / w);
            for (int k = c + sx + sz * w; k != p; k += sx + sz * w)
            {
                if (count == _cells.Length) Array.Resize(ref _cells, count * 2);
                _cells[count++] = k;
            }
        }
        Array.Reverse(_cells, 0, count);
        return count;
    }

    // Greedy string pulling: from each corner, the farthest path cell still in straight sight becomes the next corner.
    // The farthest visible cell is found by doubling then bisecting, so a long straight run costs a few line walks
    // instead of one per cell.
    private void StringPull(Vector3 startPoint, Vector3 endPoint, int count, NavPath path)
    {
        var g = _grid;
        path.Add(startPoint);
        var anchor = startPoint;
        int i = 0;
        while (i < count - 1)
        {
            int lo = i + 1, hi = count;   // lo: known visible; hi: first known hidden (or past the end)
            for (int step = 2; ; step *= 2)
            {
                int probe = i + step;
                if (probe >= count - 1)
                {
                    if (Visible(anchor, count - 1, count, endPoint)) lo = count - 1;
                    else hi = count - 1;
                    break;
                }
                if (!Visible(anchor, probe, count, endPoint)) { hi = probe; break; }
                lo = probe;
            }
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (Visible(anchor, mid, count, endPoint)) lo = mid;
                else hi = mid;
            }
            if (lo >= count - 1) break;
            anchor = g.CellCenter(_cells[lo]);
            path.Add(anchor);
            i = lo;
        }
        path.Add(endPoint);
    }

    private bool Visible(Vector3 from, int k, int count, Vector3 endPoint)
        => _grid.Walk(from, k == count - 1 ? endPoint : _grid.CellCenter(_cells[k]), out _, out _);
}
