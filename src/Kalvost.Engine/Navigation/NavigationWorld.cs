using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Navigation;

/// <summary>
/// The world's navigation: the walkable grid, its agents and obstacles, path requests and grid queries. Each frame
/// after Update it re-carves moved obstacles, re-paths agents whose path they now block, computes up to
/// <see cref="MaxPathSearchesPerFrame"/> pending paths and then steers every agent one step.
/// Get it with <c>world.GetOrAddSystem&lt;NavigationWorld&gt;()</c>.
/// </summary>
public sealed partial class NavigationWorld : WorldSystem
{
    public override int Order => SystemOrder.Navigation;

    private readonly List<NavAgent> _agents = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly Queue<NavAgent> _requests = new();
    private NavGrid? _grid;
    private NavPathfinder? _finder;
    private int _maxSearches = 16;

    /// <summary>The grid agents walk on; null until baked or set.</summary>
    public NavGrid? Grid => _grid;

    /// <summary>Path searches run per frame at most; further requests wait (their agents stay pending).</summary>
    public int MaxPathSearchesPerFrame { get => _maxSearches; set => _maxSearches = Math.Max(1, value); }

    /// <summary>
    /// Once the frame's searches have expanded this many cells, no further search starts until the next frame
    /// (long searches through a maze would otherwise stack up in one frame).
    /// </summary>
    public int MaxSearchCellsPerFrame { get; set; } = 60_000;

    /// <summary>How far from the grid an agent may stand and still be placed on its nearest walkable cell.</summary>
    public float MaxPlacementDistance { get; set; } = 3f;

    public int SearchesLastFrame { get; private set; }

    /// <summary>Path requests still waiting for a search.</summary>
    public int QueuedRequests => _requests.Count;

    public IReadOnlyList<NavAgent> Agents => _agents;

    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>Bakes a grid from plain shapes and makes it current. Null (and the old grid kept) when nothing could be baked.</summary>
    public NavGrid? Bake(NavBakeInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var grid = NavBaker.Bake(input, World.Log.Write);
        if (grid is null) return null;
        SetGrid(grid);
        return grid;
    }

    /// <summary>
    /// Bakes from the world's static colliders on <paramref name="layerMask"/> (plus any shapes and the settings in
    /// <paramref name="settings"/>) and makes the grid current.
    /// </summary>
    public NavGrid? BakeFromStaticColliders(NavBakeInput? settings = null, int layerMask = ~0)
        => Bake(NavBakeFromPhysics.Collect(World, settings, layerMask));

    /// <summary>Makes <paramref name="grid"/> current: obstacles carve into it and agents are placed on it again.</summary>
    public void SetGrid(NavGrid? grid)
    {
        if (grid == _grid) return;
        for (int i = 0; i < _obstacles.Count; i++) Uncarve(_obstacles[i]);
        _grid = grid;
        if (grid is null) _finder = null;
        else if (_finder is null) _finder = new NavPathfinder(grid);
        else _finder.Rebind(grid);
        for (int i = 0; i < _obstacles.Count; i++) Recarve(_obstacles[i]);
        _blockedAny = _openedAny = false;
        _knownVersion = grid?.Version ?? -1;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            a.Route.Clear();
            a.RouteGoalCell = -1;
            Place(a, a.GroundPosition, keepPath: false);
            if (a.HasDestination && a.OnGrid) Enqueue(a);
        }
    }

    /// <summary>Computes a path now (no budget, no agent). True when a complete or partial path exists.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!MathUtil.IsFinite(from) || !MathUtil.IsFinite(to))
        {
            World.Log.WriteOnce("nav-path-nan", $"Navigation: CalculatePath rejected a non-finite point ({from} to {to}).");
            path.Clear();
            return false;
        }
        if (_finder is null) { path.Clear(); return false; }
        return _finder.FindPath(from, to, path);
    }

    /// <summary>The walkable point nearest <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        hit = default;
        var g = _grid;
        if (g is null || !MathUtil.IsFinite(point) || !(maxDistance >= 0f)) return false;
        g.TryGetCell(point, out int cx, out int cz);
        float cs = g.CellSize;
        int rings = (int)Math.Min(Math.Max(g.Width, g.Depth), MathF.Ceiling(MathF.Min(maxDistance, 1e6f) / cs) + 1);
        var clamped = g.ClampToBounds(point);
        float offGrid = new Vector2(clamped.X - point.X, clamped.Z - point.Z).Length();
        float best = float.PositiveInfinity;
        Vector3 bestPoint = default;
        for (int r = 0; r <= rings; r++)
        {
            if (best < float.PositiveInfinity && offGrid + (r - 1) * cs > best) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow || r == 0 ? 1 : 2 * r)
                {
                    if (!g.IsWalkable(x, z)) continue;
                    var p = g.ClampIntoCell(point, g.Index(x, z));
                    p.Y = g.SampleHeight(p);
                    float d = Vector3.Distance(point, p);
                    if (d < best) { best = d; bestPoint = p; }
                }
            }
        }
        if (best > maxDistance) return false;
        hit = new NavHit { Position = bestPoint, Distance = best, Hit = true, Normal = Vector3.UnitY };
        return true;
    }

    /// <summary>
    /// Walks the grid from <paramref name="from"/> toward <paramref name="to"/>; true when something blocks the way
    /// (a blocked cell, a ledge, the grid's edge), with the point where it stopped. A start off the walkable grid is
    /// blocked at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        hit = default;
        var g = _grid;
        if (g is null || !MathUtil.IsFinite(from) || !MathUtil.IsFinite(to))
        {
            hit.Position = from;
            hit.Hit = true;
            return true;
        }
        if (!g.TryGetCell(from, out int sx, out int sz) || !g.IsWalkable(sx, sz))
        {
            hit.Position = from;
            hit.Hit = true;
            return true;
        }
        float length = new Vector2(to.X - from.X, to.Z - from.Z).Length();
        if (g.Walk(from, to, out float f, out var normal))
        {
            hit.Position = new Vector3(to.X, g.SampleHeight(to), to.Z);
            hit.Distance = length;
            return false;
        }
        var p = from + (to - from) * f;
        // Just inside the last cell walked, so the height is that cell's.
        var inside = from + (to - from) * MathF.Max(0f, f - 1e-4f);
        p.Y = g.SampleHeight(inside);
        hit.Position = p;
        hit.Normal = normal;
        hit.Distance = length * f;
        hit.Hit = true;
        return true;
    }

    /// <summary>Whether the point lies over a walkable cell right now.</summary>
    public bool IsWalkable(Vector3 point)
    {
        var g = _grid;
        return g is not null && MathUtil.IsFinite(point) && g.TryGetCell(point, out int x, out int z) && g.IsWalkable(x, z);
    }

    protected internal override void AfterUpdate(float deltaTime) => Step(deltaTime);

    /// <summary>
    /// One navigation step: obstacles, re-paths, the frame's path searches, then steering by
    /// <paramref name="deltaTime"/> seconds. The world calls it after Update; tools and benchmarks may call it directly.
    /// </summary>
    public void Step(float deltaTime)
    {
        SearchesLastFrame = 0;
        if (_grid is null) return;
        UpdateObstacles();
        RepathAfterCarving();
        ProcessRequests();
        if (deltaTime > 0f && float.IsFinite(deltaTime)) Steer(deltaTime);
    }

    // ---- agents ----

    internal void AddAgent(NavAgent a)
    {
        if (a.Nav == this) return;
        a.Nav = this;
        a.Slot = _agents.Count;
        _agents.Add(a);
        a.WrittenVersion = -1;
        Place(a, a.GroundPosition, keepPath: false);
    }

    internal void RemoveAgent(NavAgent a)
    {
        if (a.Nav != this) return;
        int last = _agents.Count - 1;
        var moved = _agents[last];
        _agents[a.Slot] = moved;
        moved.Slot = a.Slot;
        _agents.RemoveAt(last);
        a.Nav = null;
        a.Slot = -1;
        a.OnGrid = false;
    }

    /// <summary>Puts the agent's ground position on the walkable cell nearest <paramref name="ground"/>.</summary>
    internal bool Place(NavAgent a, Vector3 ground, bool keepPath)
    {
        var g = _grid;
        if (!keepPath) { a.Route.Clear(); a.Corner = 0; a.RouteGoalCell = -1; }
        if (g is null || _finder is null)
        {
            a.GroundPosition = ground;
            a.OnGrid = false;
            return false;
        }
        bool inside = g.TryGetCell(ground, out int x, out int z);
        int cell = g.Index(x, z);
        Vector3 p;
        if (inside && g.WalkableAt(cell))
        {
            p = new Vector3(ground.X, g.SampleHeight(ground), ground.Z);
        }
        else
        {
            int near = _finder.NearestWalkable(ground, x, z, (int)MathF.Ceiling(MaxPlacementDistance / g.CellSize) + 1);
            if (near >= 0)
            {
                p = g.ClampIntoCell(ground, near);
                p.Y = g.SampleHeight(p);
            }
            else p = ground;
            if (near < 0 || new Vector2(p.X - ground.X, p.Z - ground.Z).Length() > MaxPlacementDistance)
            {
                a.GroundPosition = ground;
                if (a.OnGrid || a.WrittenVersion == -1)
                    World.Log.WriteOnce("nav-place:" + a.GetHashCode(), $"NavAgent on '{a.Name}': no walkable grid cell near {ground}.");
                a.OnGrid = false;
                return false;
            }
        }
        a.GroundPosition = p;
        a.OnGrid = true;
        WriteTransform(a);
        return true;
    }

    internal void RequestDestination(NavAgent a, Vector3 target)
    {
        var g = _grid!;
        a.Target = target;
        a.HasDestination = true;
        g.TryGetCell(target, out int x, out int z);
        int cell = g.Index(x, z);
        if (!a.Pending && a.HasPath && a.RouteGridVersion == g.Version && TryReuseRoute(g, a, target, cell)) return;
        Enqueue(a);
    }

    /// <summary>How far a destination may drift from the one last searched before the route is searched again.</summary>
    public float RouteRepairDistance { get; set; } = 1.5f;

    // A destination that moved a little (an enemy chasing the player sets it every frame) keeps the route: the end
    // point moves, or one straight leg is added, as long as the grid has not changed and the leg is walkable.
    private bool TryReuseRoute(NavGrid g, NavAgent a, Vector3 target, int cell)
    {
        var route = a.Route;
        if (a.RouteGoalCell == cell && (route.Status != NavPathStatus.Complete || !g.WalkableAt(cell))) return true;
        bool near = HorizontalDistance(target, a.SearchedTarget) <= RouteRepairDistance;
        // Still unreachable a little further on: the nearest reachable point barely moves, keep heading there.
        if (route.Status == NavPathStatus.Partial && near && g.TryGetCell(target, out _, out _)
            && (!g.WalkableAt(cell) || g.RegionOf(cell) != g.RegionOf(CellOf(g, route.EndPosition)))) return true;
        if (route.Status != NavPathStatus.Complete || !g.WalkableAt(cell) || !g.TryGetCell(target, out _, out _)) return false;
        if (!near) return false;
        var end = g.ClampIntoCell(target, cell);
        end.Y = g.SampleHeight(end);
        int n = route.CornerCount;
        var before = n >= 2 ? route.GetCorner(n - 2) : a.GroundPosition;
        if (a.Corner >= n - 1) before = a.GroundPosition;
        // The same fit as last time on the same grid: the walk would say the same (a crowd waiting on a target that
        // stands still asks this every frame).
        if (n == a.FitCorners && target == a.FitTarget && before == a.FitFrom && route.EndPosition == end) return true;
        if (g.Walk(before, end, out _, out _))
        {
            route.SetLastCorner(end);
            a.RouteGoalCell = cell;
            a.FitTarget = target;
            a.FitFrom = before;
            a.FitCorners = n;
            return true;
        }
        if (g.Walk(route.EndPosition, end, out _, out _)) { route.Append(end); a.RouteGoalCell = cell; return true; }
        return false;
    }

    private static int CellOf(NavGrid g, Vector3 p)
    {
        g.TryGetCell(p, out int x, out int z);
        return g.Index(x, z);
    }

    private void Enqueue(NavAgent a)
    {
        a.Pending = true;
        if (a.Queued) return;
        a.Queued = true;
        _requests.Enqueue(a);
    }

    private void ProcessRequests()
    {
        int searches = 0;
        long cells = 0;
        while (searches < _maxSearches && cells < MaxSearchCellsPerFrame && _requests.Count > 0)
        {
            var a = _requests.Dequeue();
            a.Queued = false;
            if (a.Nav != this || !a.Pending) continue;
            ComputeRoute(a);
            searches++;
            cells += _finder!.LastExpanded;
        }
        SearchesLastFrame = searches;
    }

    private void ComputeRoute(NavAgent a)
    {
        var g = _grid!;
        a.Pending = false;
        a.FitCorners = -1;
        _finder!.FindPath(a.GroundPosition, a.Target, a.Route);
        a.Corner = a.Route.CornerCount > 1 ? 1 : 0;
        g.TryGetCell(a.Target, out int x, out int z);
        a.RouteGoalCell = g.Index(x, z);
        a.RouteGridVersion = g.Version;
        a.SearchedTarget = a.Target;
    }

    private void WriteTransform(NavAgent a)
    {
        var t = a.Transform;
        if (a.UpdatePosition)
        {
            var want = a.GroundPosition + new Vector3(0f, a.BaseOffset, 0f);
            if (t.Position != want) t.Position = want;
        }
        a.WrittenVersion = t.Version;
    }
}
