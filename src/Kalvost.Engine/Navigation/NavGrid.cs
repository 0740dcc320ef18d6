using System.Numerics;

namespace Kalvost.Engine.Navigation;

/// <summary>
/// The walkable grid agents move on: square cells on the XZ plane, each with a baked walkable flag,
/// a surface height and a carve count (obstacles block a cell while the count is above zero).
/// Cell (x, z) covers [Origin.X + x·CellSize, +CellSize) × [Origin.Z + z·CellSize, +CellSize).
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _baked;
    private readonly bool[] _walk;
    private readonly float[] _height;
    private readonly ushort[] _carve;
    private readonly float[] _climb;   // height difference allowed to a neighbour: the step height, more on slopes
    // walkable-now as bits, by row (bit x of row z) and by column (bit z of column x), so a search scans 64 cells at once
    private readonly ulong[] _rowBits;
    private readonly ulong[] _colBits;

    /// <summary>A flat grid of walkable cells at <paramref name="origin"/>.Y; tests and tools shape it with the setters.</summary>
    public NavGrid(Vector3 origin, float cellSize, int width, int depth, float agentRadius = 0.5f, float agentHeight = 2f, float stepHeight = 0.4f)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be positive and finite.");
        if (width < 1 || depth < 1) throw new ArgumentOutOfRangeException(nameof(width), $"Grid must be at least 1×1 (got {width}×{depth}).");
        if ((long)width * depth > NavBakeInput.MaxCellCount) throw new ArgumentOutOfRangeException(nameof(width), $"Grid of {width}×{depth} cells is larger than {NavBakeInput.MaxCellCount}.");
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) throw new ArgumentException("Origin must be finite.", nameof(origin));
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        AgentRadius = MathF.Max(0f, agentRadius);
        AgentHeight = MathF.Max(0f, agentHeight);
        StepHeight = MathF.Max(0f, stepHeight);
        int n = width * depth;
        _baked = new bool[n];
        _walk = new bool[n];
        _height = new float[n];
        _carve = new ushort[n];
        _climb = new float[n];
        Array.Fill(_climb, StepHeight);
        Array.Fill(_baked, true);
        Array.Fill(_walk, true);
        Array.Fill(_height, origin.Y);
        RowWords = (width + 63) >> 6;
        ColumnWords = (depth + 63) >> 6;
        _rowBits = new ulong[RowWords * depth];
        _colBits = new ulong[ColumnWords * width];
        for (int i = 0; i < n; i++) SetWalkBit(i, true);
    }

    internal int RowWords { get; }

    internal int ColumnWords { get; }

    internal ulong[] RowBits => _rowBits;

    internal ulong[] ColumnBits => _colBits;

    private void SetWalkBit(int index, bool walkable)
    {
        int x = index % Width, z = index / Width;
        ref ulong r = ref _rowBits[z * RowWords + (x >> 6)];
        ref ulong c = ref _colBits[x * ColumnWords + (z >> 6)];
        if (walkable) { r |= 1UL << (x & 63); c |= 1UL << (z & 63); }
        else { r &= ~(1UL << (x & 63)); c &= ~(1UL << (z & 63)); }
    }

    public Vector3 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    public int CellCount => _baked.Length;

    /// <summary>Radius the grid was eroded for; carving inflates obstacles by it too.</summary>
    public float AgentRadius { get; }

    public float AgentHeight { get; }

    /// <summary>Largest height difference between neighbouring cells an agent walks across.</summary>
    public float StepHeight { get; }

    /// <summary>Increments whenever any cell's walkability changes (baking tools, carving).</summary>
    public int Version { get; private set; }

    public float MaxX => Origin.X + Width * CellSize;

    public float MaxZ => Origin.Z + Depth * CellSize;

    public int Index(int x, int z) => z * Width + x;

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>Walkable now: baked walkable and not carved.</summary>
    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walk[z * Width + x];

    internal bool WalkableAt(int index) => _walk[index];

    // Raw arrays for the search loop.
    internal bool[] WalkArray => _walk;

    internal float[] HeightArray => _height;

    internal float[] ClimbArray => _climb;

    public bool IsBakedWalkable(int x, int z) => InBounds(x, z) && _baked[z * Width + x];

    public bool IsCarved(int x, int z) => InBounds(x, z) && _carve[z * Width + x] > 0;

    public float GetHeight(int x, int z) => _height[Index(Clamp(x, Width), Clamp(z, Depth))];

    internal float HeightAt(int index) => _height[index];

    public void SetWalkable(int x, int z, bool walkable)
    {
        int i = CheckedIndex(x, z);
        _baked[i] = walkable;
        bool now = walkable && _carve[i] == 0;
        if (now != _walk[i]) { _walk[i] = now; SetWalkBit(i, now); Version++; }
    }

    public void SetHeight(int x, int z, float height)
    {
        if (!float.IsFinite(height)) throw new ArgumentException("Height must be finite.", nameof(height));
        _height[CheckedIndex(x, z)] = height;
        Version++;
        _shapeVersion++;
    }

    /// <summary>Marks a rectangle of cells (inclusive) walkable or blocked.</summary>
    public void SetWalkable(int x0, int z0, int x1, int z1, bool walkable)
    {
        for (int z = Math.Max(0, Math.Min(z0, z1)); z <= Math.Min(Depth - 1, Math.Max(z0, z1)); z++)
            for (int x = Math.Max(0, Math.Min(x0, x1)); x <= Math.Min(Width - 1, Math.Max(x0, x1)); x++)
                SetWalkable(x, z, walkable);
    }

    /// <summary>Cell containing the point; false (with the nearest cell) when it lies outside the grid.</summary>
    public bool TryGetCell(Vector3 point, out int x, out int z)
    {
        float fx = (point.X - Origin.X) / CellSize;
        float fz = (point.Z - Origin.Z) / CellSize;
        bool inside = fx >= 0f && fz >= 0f && fx < Width && fz < Depth;
        x = float.IsFinite(fx) ? Clamp((int)MathF.Floor(fx), Width) : 0;
        z = float.IsFinite(fz) ? Clamp((int)MathF.Floor(fz), Depth) : 0;
        return inside;
    }

    /// <summary>Centre of a cell on its surface.</summary>
    public Vector3 CellCenter(int x, int z)
        => new(Origin.X + (x + 0.5f) * CellSize, GetHeight(x, z), Origin.Z + (z + 0.5f) * CellSize);

    internal Vector3 CellCenter(int index) => CellCenter(index % Width, index / Width);

    /// <summary>The point clamped into the grid's horizontal bounds (kept a hair inside the last cells).</summary>
    public Vector3 ClampToBounds(Vector3 point)
    {
        float eps = CellSize * 1e-3f;
        return new Vector3(Math.Clamp(point.X, Origin.X, MaxX - eps), point.Y, Math.Clamp(point.Z, Origin.Z, MaxZ - eps));
    }

    /// <summary>The point clamped into a cell's square (kept a hair inside its far edges so it stays in that cell).</summary>
    internal Vector3 ClampIntoCell(Vector3 point, int index)
    {
        int x = index % Width, z = index / Width;
        float far = CellSize * (1f - 1e-4f);
        float x0 = Origin.X + x * CellSize, z0 = Origin.Z + z * CellSize;
        return new Vector3(
            Math.Clamp(point.X, x0, x0 + far),
            _height[index],
            Math.Clamp(point.Z, z0, z0 + far));
    }

    /// <summary>Whether an agent crosses from cell a to the neighbouring cell b (walkable, within step height or along a slope).</summary>
    internal bool CanStep(int from, int to) => _walk[to] && Connected(from, to);

    internal bool Connected(int a, int b)
    {
        float dh = MathF.Abs(_height[a] - _height[b]);
        return dh <= StepHeight || dh <= MathF.Max(_climb[a], _climb[b]);
    }

    /// <summary>Lets a sloped cell connect to neighbours by more than the step height (the slope's rise over about a cell).</summary>
    public void SetSlope(int x, int z, float slopeDegrees)
    {
        int i = CheckedIndex(x, z);
        float t = MathF.Tan(Math.Clamp(slopeDegrees, 0f, 89f) * MathF.PI / 180f);
        _climb[i] = StepHeight + CellSize * t * 1.5f;
        Version++;
        _shapeVersion++;
    }

    private int _shapeVersion;
    private int _levelVersion = -1;
    private bool _level;

    /// <summary>
    /// Whether every cell connects to each of its eight neighbours by height, so that only walkability decides a move
    /// (what a jump search needs). Checked again only after heights or slopes change.
    /// </summary>
    internal bool IsLevel()
    {
        if (_levelVersion == _shapeVersion) return _level;
        bool level = true;
        for (int z = 0; z < Depth && level; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                bool right = x < Width - 1, up = z < Depth - 1;
                if ((right && !Connected(i, i + 1)) || (up && !Connected(i, i + Width))
                    || (right && up && !Connected(i, i + Width + 1)) || (x > 0 && up && !Connected(i, i + Width - 1)))
                {
                    level = false;
                    break;
                }
            }
        }
        _level = level;
        _levelVersion = _shapeVersion;
        return level;
    }

    /// <summary>
    /// Surface height under a point: bilinear between the neighbouring cell centres that are walkable and within
    /// step height of the point's own cell, so ramps are smooth and ledges stay sharp.
    /// </summary>
    public float SampleHeight(Vector3 point)
    {
        TryGetCell(point, out int cx, out int cz);
        int own = Index(cx, cz);
        float fx = (point.X - Origin.X) / CellSize - 0.5f;
        float fz = (point.Z - Origin.Z) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float h00 = Corner(x0, z0, own), h10 = Corner(x0 + 1, z0, own), h01 = Corner(x0, z0 + 1, own), h11 = Corner(x0 + 1, z0 + 1, own);
        float a = h00 + (h10 - h00) * tx;
        float b = h01 + (h11 - h01) * tx;
        return a + (b - a) * tz;
    }

    private float Corner(int x, int z, int ownIndex)
    {
        float own = _height[ownIndex];
        if (!InBounds(x, z)) return own;
        int i = z * Width + x;
        return Connected(ownIndex, i) ? _height[i] : own;
    }

    // ---- carving (the navigation world calls these) ----

    internal bool AddCarve(int index)
    {
        if (_carve[index] == ushort.MaxValue) return false;
        _carve[index]++;
        if (_carve[index] == 1 && _walk[index]) { _walk[index] = false; SetWalkBit(index, false); Version++; return true; }
        return false;
    }

    internal bool RemoveCarve(int index)
    {
        if (_carve[index] == 0) return false;
        _carve[index]--;
        if (_carve[index] == 0 && _baked[index] && !_walk[index]) { _walk[index] = true; SetWalkBit(index, true); Version++; return true; }
        return false;
    }

    // ---- regions ----

    private int[]? _region;
    private int[]? _regionStack;
    private int _regionVersion = -1;

    /// <summary>
    /// Connected-region id of a walkable cell (-1 for blocked cells); two cells share an id exactly when an agent can
    /// walk from one to the other. Relabelled lazily after the grid changes.
    /// </summary>
    internal int RegionOf(int index)
    {
        if (_regionVersion != Version || _region is null) Relabel();
        return _region![index];
    }

    /// <summary>Region id without the freshness check; call <see cref="RegionOf"/> first.</summary>
    internal int RegionAtFresh(int index) => _region![index];

    private void Relabel()
    {
        int n = _walk.Length;
        _region ??= new int[n];
        _regionStack ??= new int[n];
        Array.Fill(_region, -1);
        int next = 0;
        var stack = _regionStack;
        for (int seed = 0; seed < n; seed++)
        {
            if (!_walk[seed] || _region[seed] >= 0) continue;
            int id = next++;
            int top = 0;
            stack[top++] = seed;
            _region[seed] = id;
            while (top > 0)
            {
                int c = stack[--top];
                int x = c % Width, z = c / Width;
                if (x > 0) Visit(c, c - 1);
                if (x < Width - 1) Visit(c, c + 1);
                if (z > 0) Visit(c, c - Width);
                if (z < Depth - 1) Visit(c, c + Width);
            }

            void Visit(int from, int to)
            {
                if (_region![to] >= 0 || !CanStep(from, to)) return;
                _region[to] = id;
                stack[top++] = to;
            }
        }
        _regionVersion = Version;
    }

    // ---- line walking ----

    /// <summary>
    /// Walks the cells a horizontal segment crosses; returns false at the first step into a blocked cell (or across a
    /// ledge), with the fraction of the segment reached and the normal of the crossed cell edge. The starting cell
    /// itself is not checked, so an agent standing in a freshly carved cell can still see out of it.
    /// </summary>
    internal bool Walk(Vector3 from, Vector3 to, out float fraction, out Vector3 normal)
    {
        fraction = 1f;
        normal = default;
        float cs = CellSize;
        float fx = (from.X - Origin.X) / cs, fz = (from.Z - Origin.Z) / cs;
        float tx = (to.X - Origin.X) / cs, tz = (to.Z - Origin.Z) / cs;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - fx) * tDeltaX : sx < 0 ? (fx - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - fz) * tDeltaZ : sz < 0 ? (fz - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        int current = InBounds(x, z) ? Index(x, z) : -1;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            float t;
            if (tMaxX < tMaxZ) { t = tMaxX; x += sx; tMaxX += tDeltaX; normal = new Vector3(-sx, 0, 0); }
            else { t = tMaxZ; z += sz; tMaxZ += tDeltaZ; normal = new Vector3(0, 0, -sz); }
            if (t > 1f) break;
            if (!InBounds(x, z)) { fraction = t; return false; }
            int next = Index(x, z);
            bool ok = current < 0 ? _walk[next] : CanStep(current, next);
            if (!ok) { fraction = t; return false; }
            current = next;
        }
        return true;
    }

    private int CheckedIndex(int x, int z)
    {
        if (!InBounds(x, z)) throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside the {Width}×{Depth} grid.");
        return z * Width + x;
    }

    private static int Clamp(int v, int n) => v < 0 ? 0 : v >= n ? n - 1 : v;
}
