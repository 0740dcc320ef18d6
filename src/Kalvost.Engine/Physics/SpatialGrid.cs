/*
 * Finds candidate proxies near a box or along a ray without scanning them all. Insert turns bounds
 * into a range of cells and records that range per id, so Remove and Update can find the same
 * cells again. Query and Raycast scan the large list first, then visit cells clipped to the
 * occupied range. Both share one array of stamps to report a proxy once although it sits in
 * several cells. Results are candidates by cell, so the caller still has to test the real bounds
 * or shapes.
 */
using System.Numerics;

namespace Kalvost.Engine.Physics;

/// <summary>
/// A sparse uniform grid of proxy ids hashed by cell. A proxy is listed in every cell its bounds
/// touch; proxies spanning many cells go in a short "large" list that every query scans.
/// Cells are kept once created, so steady-state updates do not allocate.
/// </summary>
internal sealed class SpatialGrid
{
    private const int CellLimit = 1 << 20;       // cell coordinates are clamped to ±2^20
    /// <summary>
    /// A proxy spanning 4×4×4 = 64 cells is still listed in cells; 5×4×4 = 80 sends it to the large
    /// list.
    /// </summary>
    private const int LargeCellCount = 64;

    private readonly float _cellSize;
    private readonly float _inv;
    private readonly CellMap<Cell> _cells = new();
    private readonly List<int> _large = new();
    /// <summary>
    /// Indexed by proxy id, as is _stamps; the two arrays grow together and must keep equal
    /// lengths.
    /// </summary>
    private Entry[] _entries = new Entry[64];
    private int[] _stamps = new int[64];
    private int _stamp;
    private bool _hasOccupied;
    /// <summary>
    /// Inclusive range of cells that have held proxies. Removal does not shrink it, so it may be
    /// too wide but does not miss a listed proxy.
    /// </summary>
    private Int3 _occMin, _occMax;

    /// <summary>
    /// The size must be above 0, as positions are scaled by its reciprocal.
    /// </summary>
    public SpatialGrid(float cellSize)
    {
        _cellSize = cellSize;
        _inv = 1f / cellSize;
    }

    public int Count { get; private set; }

    /// <summary>Changes whenever a proxy is added, moved or removed, so callers can keep query results until it does.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Holds the cell range and not the bounds, which is all that removal and the unchanged-cells
    /// check need.
    /// </summary>
    private struct Entry
    {
        public byte State; // 0 absent, 1 in cells, 2 large
        public Int3 Min, Max;
    }

    private sealed class Cell
    {
        public int[] Items = new int[4];
        public int Count;

        public void Add(int id)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = id;
        }

        public void Remove(int id)
        {
            for (int i = 0; i < Count; i++)
            {
                if (Items[i] != id) continue;
                // Fills the hole with the last item, so the order within a cell changes and a cell
                // must not be edited while it is being walked.
                Items[i] = Items[--Count];
                return;
            }
        }
    }

    private readonly struct Int3
    {
        public readonly int X, Y, Z;

        public Int3(int x, int y, int z) { X = x; Y = y; Z = z; }

        public static bool operator ==(Int3 a, Int3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

        public static bool operator !=(Int3 a, Int3 b) => !(a == b);

        public override bool Equals(object? obj) => obj is Int3 o && o == this;

        public override int GetHashCode() => HashCode.Combine(X, Y, Z);
    }

    public bool Contains(int id) => id < _entries.Length && _entries[id].State != 0;

    public void Insert(int id, in Bounds b)
    {
        // Must come before the ref below: resizing replaces the array, and an earlier ref would
        // write to the old one.
        EnsureCapacity(id);
        Version++;
        ref var e = ref _entries[id];
        // Inserting a known id replaces it. This has to run before Min and Max are overwritten,
        // because Remove walks the old range.
        if (e.State != 0) Remove(id);
        var min = CellOf(b.Min);
        var max = CellOf(b.Max);
        e.Min = min;
        e.Max = max;
        long cells = (long)(max.X - min.X + 1) * (max.Y - min.Y + 1) * (max.Z - min.Z + 1);
        if (cells > LargeCellCount)
        {
            e.State = 2;
            _large.Add(id);
        }
        else
        {
            e.State = 1;
            for (int x = min.X; x <= max.X; x++)
            for (int y = min.Y; y <= max.Y; y++)
            for (int z = min.Z; z <= max.Z; z++)
                GetOrAddCell(x, y, z).Add(id);
            // Large proxies skip this; they are scanned regardless of the occupied range.
            Grow(min, max);
        }
        Count++;
    }

    /// <summary>Moves a proxy; cheap when it stays in the same cells.</summary>
    public void Update(int id, in Bounds b)
    {
        if (!Contains(id)) { Insert(id, b); return; }
        Version++;   // same cells or not, the bounds changed
        ref var e = ref _entries[id];
        // A large proxy goes through removal and insertion even if its range is unchanged. A full
        // move raises Version several times, so compare it for equality and don't count moves with
        // it.
        if (e.State == 1 && CellOf(b.Min) == e.Min && CellOf(b.Max) == e.Max) return;
        Remove(id);
        Insert(id, b);
    }

    public void Remove(int id)
    {
        if (!Contains(id)) return;
        Version++;
        ref var e = ref _entries[id];
        if (e.State == 2) _large.Remove(id);
        else
        {
            for (int x = e.Min.X; x <= e.Max.X; x++)
            for (int y = e.Min.Y; y <= e.Max.Y; y++)
            for (int z = e.Min.Z; z <= e.Max.Z; z++)
                _cells.Get(Key(x, y, z))?.Remove(id);
        }
        e.State = 0;
        Count--;
    }

    /// <summary>Appends every proxy whose cells touch the bounds (each once) to <paramref name="output"/>.</summary>
    public void Query(in Bounds b, List<int> output)
    {
        int stamp = NextStamp();
        // Each large proxy is in this list once and in no cell, so it needs no stamp. The output
        // list is appended to, not cleared.
        for (int i = 0; i < _large.Count; i++) output.Add(_large[i]);
        if (!_hasOccupied) return;
        var min = CellOf(b.Min);
        var max = CellOf(b.Max);
        // Clipping to the occupied range keeps a huge query box from looping over empty space;
        // with no overlap the loops run zero times.
        int x0 = Math.Max(min.X, _occMin.X), x1 = Math.Min(max.X, _occMax.X);
        int y0 = Math.Max(min.Y, _occMin.Y), y1 = Math.Min(max.Y, _occMax.Y);
        int z0 = Math.Max(min.Z, _occMin.Z), z1 = Math.Min(max.Z, _occMax.Z);
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            var cell = _cells.Get(Key(x, y, z));
            if (cell is null) continue;
            for (int i = 0; i < cell.Count; i++)
            {
                int id = cell.Items[i];
                if (_stamps[id] == stamp) continue;
                _stamps[id] = stamp;
                output.Add(id);
            }
        }
    }

    /// <summary>
    /// Walks the cells a ray crosses, nearest first (3D DDA), handing each proxy to the visitor once.
    /// Stops once the next cell starts beyond the visitor's current max distance.
    /// </summary>
    public void Raycast<T>(Vector3 origin, Vector3 dir, float maxDistance, ref T visitor) where T : struct, IGridRayVisitor
    {
        int stamp = NextStamp();
        // Going first lets a hit on a large proxy lower maxDistance before any cell is walked. A
        // false from the visitor ends the whole walk.
        for (int i = 0; i < _large.Count; i++)
            if (!visitor.Visit(_large[i], ref maxDistance)) return;
        if (!_hasOccupied) return;

        // clip the ray to the occupied cells so an infinite ray stays finite
        var boxMin = new Vector3(_occMin.X, _occMin.Y, _occMin.Z) * _cellSize;
        // Cell c covers c to c + 1 cell sizes, so the far side needs the extra one.
        var boxMax = new Vector3(_occMax.X + 1, _occMax.Y + 1, _occMax.Z + 1) * _cellSize;
        if (!ClipRay(origin, dir, boxMin, boxMax, out float tEnter, out float tExit)) return;
        if (tEnter > maxDistance) return;
        tExit = MathF.Min(tExit, maxDistance);

        var start = origin + dir * tEnter;
        // Rounding at the entry point can floor to a cell just outside the range; clamping brings
        // it back in.
        int cx = Clamp(FloorToCell(start.X), _occMin.X, _occMax.X);
        int cy = Clamp(FloorToCell(start.Y), _occMin.Y, _occMax.Y);
        int cz = Clamp(FloorToCell(start.Z), _occMin.Z, _occMax.Z);
        int sx = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int sy = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        int sz = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        // Measured from the ray's origin rather than from start, so these values compare directly
        // with maxDistance and tExit.
        float nextX = NextBoundary(origin.X, dir.X, cx, sx), nextY = NextBoundary(origin.Y, dir.Y, cy, sy), nextZ = NextBoundary(origin.Z, dir.Z, cz, sz);
        // Ray distance between two boundaries of one axis: a cell size of 2 and a direction
        // component of 0.5 give 4.
        float dX = sx != 0 ? _cellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float dY = sy != 0 ? _cellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float dZ = sz != 0 ? _cellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;

        // A hard cap of 65536 steps bounds the walk.
        for (int guard = 0; guard < 1 << 16; guard++)
        {
            var cell = _cells.Get(Key(cx, cy, cz));
            if (cell is not null)
            {
                for (int i = 0; i < cell.Count; i++)
                {
                    int id = cell.Items[i];
                    if (_stamps[id] == stamp) continue;
                    _stamps[id] = stamp;
                    if (!visitor.Visit(id, ref maxDistance)) return;
                }
            }
            // A hit may lie in a later cell than the one that listed its proxy, so the walk goes
            // on until the next cell would begin beyond the current limit.
            float cellExit = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            if (cellExit > maxDistance || cellExit > tExit) return;
            // Steps across the nearest boundary, with ties going to X, then Y. An axis the ray
            // doesn't move along has an infinite boundary and loses to any finite one.
            if (nextX <= nextY && nextX <= nextZ) { cx += sx; nextX += dX; if (cx < _occMin.X || cx > _occMax.X) return; }
            else if (nextY <= nextZ) { cy += sy; nextY += dY; if (cy < _occMin.Y || cy > _occMax.Y) return; }
            else { cz += sz; nextZ += dZ; if (cz < _occMin.Z || cz > _occMax.Z) return; }
        }
    }

    /// <summary>
    /// With a cell size of 2, o = 1, d = 1 and cell 0 the boundary is 2 and the result 1. Going
    /// backwards uses the cell's low side. The floor of 0 covers a boundary that rounding puts
    /// behind the origin.
    /// </summary>
    private float NextBoundary(float o, float d, int cell, int step)
    {
        if (step == 0) return float.PositiveInfinity;
        float boundary = (step > 0 ? cell + 1 : cell) * _cellSize;
        return MathF.Max((boundary - o) / d, 0f);
    }

    private static bool ClipRay(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter, out float tExit)
    {
        // Starting at 0 makes a ray that begins inside the box enter at once and rejects a box
        // wholly behind it.
        tEnter = 0f;
        tExit = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tEnter = MathF.Max(tEnter, t1);
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>
    /// A new number per walk makes older marks stale without clearing the array. Numbers start at
    /// 1, so fresh slots holding 0 match none. Walks must not nest: one started inside a visitor
    /// overwrites marks, and the outer walk could then report a proxy twice.
    /// </summary>
    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        return _stamp;
    }

    private void EnsureCapacity(int id)
    {
        if (id < _entries.Length) return;
        // Doubles, or jumps straight to the id if that is further: id 200 with 64 slots gives 201.
        int n = Math.Max(_entries.Length * 2, id + 1);
        Array.Resize(ref _entries, n);
        Array.Resize(ref _stamps, n);
    }

    private Cell GetOrAddCell(int x, int y, int z)
    {
        long key = Key(x, y, z);
        var cell = _cells.Get(key);
        if (cell is null) _cells.Add(key, cell = new Cell());
        return cell;
    }

    private void Grow(Int3 min, Int3 max)
    {
        if (!_hasOccupied)
        {
            _occMin = min;
            _occMax = max;
            _hasOccupied = true;
            return;
        }
        _occMin = new Int3(Math.Min(_occMin.X, min.X), Math.Min(_occMin.Y, min.Y), Math.Min(_occMin.Z, min.Z));
        _occMax = new Int3(Math.Max(_occMax.X, max.X), Math.Max(_occMax.Y, max.Y), Math.Max(_occMax.Z, max.Z));
    }

    private Int3 CellOf(Vector3 p) => new(FloorToCell(p.X), FloorToCell(p.Y), FloorToCell(p.Z));

    private int FloorToCell(float v)
    {
        // Floor rather than a cast, which would round toward 0 and merge the cells on both sides
        // of it: with size 2, v = -1 scales to -0.5 and lands in cell -1.
        float c = MathF.Floor(v * _inv);
        if (!(c > -CellLimit)) return -CellLimit; // also catches NaN
        if (c > CellLimit - 1) return CellLimit - 1;
        return (int)c;
    }

    private static int Clamp(int v, int lo, int hi) => v < lo ? lo : v > hi ? hi : v;

    /// <summary>
    /// The offset makes each clamped coordinate run from 0 to 2^21 - 1, so it fits its own 21 bits.
    /// The fields cannot overlap, and different cells get different keys.
    /// </summary>
    private static long Key(int x, int y, int z)
        => ((long)(x + CellLimit) << 42) | ((long)(y + CellLimit) << 21) | (long)(z + CellLimit);
}
