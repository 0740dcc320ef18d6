/*
 * Keeps the grid's carved cells in step with the obstacles and sends agents to find new routes
 * when those cells change. Adding, changing or moving an obstacle leads to Recarve, which releases
 * its old cells before it carves new ones. Carving leaves its results in shared fields: a
 * rectangle around newly blocked cells and a flag for opened ones. RepathAfterCarving uses them to
 * choose which agents to enqueue, then resets both flags, so it must run after the carving it is
 * to react to.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Navigation;

public sealed partial class NavigationWorld
{
    private bool _blockedAny;
    private bool _openedAny;
    private int _knownVersion = -1;   // grid version after our own carving; anything else changed the grid directly
    /// <summary>
    /// Inclusive cell bounds around all newly blocked cells, meaningful only while _blockedAny is
    /// set.
    /// </summary>
    private int _blockedX0, _blockedZ0, _blockedX1, _blockedZ1;

    internal void AddObstacle(NavObstacle o)
    {
        if (o.Nav == this) return;
        o.Nav = this;
        o.Slot = _obstacles.Count;
        _obstacles.Add(o);
        Recarve(o);
    }

    internal void RemoveObstacle(NavObstacle o)
    {
        if (o.Nav != this) return;
        Uncarve(o);
        // Swap-remove: the last obstacle takes the freed slot, which keeps Slot equal to the list
        // index. If o is itself the last, moved is o, so its Slot may only become -1 afterwards.
        int last = _obstacles.Count - 1;
        var moved = _obstacles[last];
        _obstacles[o.Slot] = moved;
        moved.Slot = o.Slot;
        _obstacles.RemoveAt(last);
        o.Nav = null;
        o.Slot = -1;
    }

    internal void ObstacleChanged(NavObstacle o)
    {
        if (o.Nav == this) Recarve(o);
    }

    private void UpdateObstacles()
    {
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (!o.Carve) continue;
            var t = o.Transform;
            if (t.Version == o.CarvedVersion) continue;
            float threshold = MathF.Max(0f, o.CarveMoveThreshold);
            // With a threshold of 0.5, a move of 0.3 gives 0.09 against 0.25 and is left; another
            // 0.3 the same way gives 0.36 and recarves.
            bool moved = Vector3.DistanceSquared(t.Position, o.CarvedPosition) > threshold * threshold
                || MathUtil.Angle(t.Rotation, o.CarvedRotation) > 3f
                || Vector3.DistanceSquared(t.LossyScale, o.CarvedScale) > 1e-6f;
            if (moved) Recarve(o);
            else o.CarvedVersion = t.Version;   // small moves add up against the last carved pose
        }
    }

    private void Recarve(NavObstacle o)
    {
        Uncarve(o);
        var t = o.Transform;
        // Stored before the early returns, so UpdateObstacles does not retry an obstacle of
        // invalid size until its transform changes.
        o.CarvedPosition = t.Position;
        o.CarvedRotation = t.Rotation;
        o.CarvedScale = t.LossyScale;
        o.CarvedVersion = t.Version;
        // Non-carving obstacles hold no cells; Separate pushes agents out of them instead.
        if (!o.Carve || _grid is null) return;
        var g = _grid;
        float r = g.AgentRadius, floorOffset = MathF.Max(g.StepHeight, 0.01f), height = g.AgentHeight;
        Vector3 min, max;
        NavBox box = default;
        NavCylinder cyl = default;
        bool isBox = o.Shape == NavObstacleShape.Box;
        if (isBox)
        {
            box = o.WorldBox();
            if (!box.IsValid) { InvalidObstacle(o); return; }
            box.GetBounds(out min, out max);
        }
        else
        {
            cyl = o.WorldCylinder();
            if (!cyl.IsValid) { InvalidObstacle(o); return; }
            var e = new Vector3(cyl.Radius, cyl.Height * 0.5f, cyl.Radius);
            min = cyl.Center - e;
            max = cyl.Center + e;
        }
        float cs = g.CellSize;
        int versionBefore = g.Version;
        // The bounds grow by the agent radius, as cells that near get carved too. With origin 0,
        // radius 0.5 and cells of 0.25, an obstacle from 2 to 3 covers cells 6 to 14. One wholly
        // off the grid gives an empty range.
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - r - g.Origin.X) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((min.Z - r - g.Origin.Z) / cs));
        int x1 = Math.Min(g.Width - 1, (int)MathF.Floor((max.X + r - g.Origin.X) / cs));
        int z1 = Math.Min(g.Depth - 1, (int)MathF.Floor((max.Z + r - g.Origin.Z) / cs));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!g.IsBakedWalkable(x, z)) continue;
                int i = g.Index(x, z);
                float h = g.HeightAt(i);
                float px = g.Origin.X + (x + 0.5f) * cs, pz = g.Origin.Z + (z + 0.5f) * cs;
                float d = isBox ? box.DistanceToVertical(px, pz, h + floorOffset, h + height) : cyl.DistanceToVertical(px, pz, h + floorOffset, h + height);
                if (d > r) continue;
                // Recorded whatever AddCarve returns, so that Uncarve makes one RemoveCarve call
                // for each AddCarve.
                o.CarvedCells.Add(i);
                if (g.AddCarve(i)) MarkBlocked(x, z);
            }
        // Accept the new version only if the old one was known. After a direct grid edit the
        // mismatch must survive, or RepathAfterCarving would miss that edit.
        if (_knownVersion == versionBefore) _knownVersion = g.Version;
    }

    private void Uncarve(NavObstacle o)
    {
        var cells = o.CarvedCells;
        if (cells.Count == 0) return;
        var g = _grid;
        if (g is not null)
        {
            int versionBefore = g.Version;
            for (int i = 0; i < cells.Count; i++)
                if (g.RemoveCarve(cells[i])) _openedAny = true;
            if (_knownVersion == versionBefore) _knownVersion = g.Version;
        }
        cells.Clear();
    }

    private void InvalidObstacle(NavObstacle o)
        => World.Log.WriteOnce("nav-obstacle-size:" + o.GetHashCode(), $"NavObstacle on '{o.Name}': zero or invalid size, nothing carved.");

    private void MarkBlocked(int x, int z)
    {
        // The first cell restarts the rectangle, because the bounds still hold values from the
        // previous round.
        if (!_blockedAny)
        {
            _blockedAny = true;
            _blockedX0 = _blockedX1 = x;
            _blockedZ0 = _blockedZ1 = z;
            return;
        }
        _blockedX0 = Math.Min(_blockedX0, x);
        _blockedX1 = Math.Max(_blockedX1, x);
        _blockedZ0 = Math.Min(_blockedZ0, z);
        _blockedZ1 = Math.Max(_blockedZ1, z);
    }

    // Agents whose remaining route runs into newly blocked cells re-path; when cells open up, agents that could
    // not reach their destination try again.
    private void RepathAfterCarving()
    {
        var g = _grid!;
        if (g.Version != _knownVersion)
        {
            // Edited through the grid's own setters: anything may have changed anywhere.
            MarkBlocked(0, 0);
            MarkBlocked(g.Width - 1, g.Depth - 1);
            _openedAny = true;
        }
        _knownVersion = g.Version;
        if (!_blockedAny && !_openedAny) return;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.HasDestination || a.Pending || !a.OnGrid) continue;
            // Opened cells matter only to incomplete routes; an agent with a complete one keeps
            // it, even if a shorter way has appeared.
            if (_openedAny && a.Route.Status != NavPathStatus.Complete) { Enqueue(a); continue; }
            if (_blockedAny && a.HasPath && RouteBlocked(g, a)) Enqueue(a);
        }
        _blockedAny = _openedAny = false;
    }

    private bool RouteBlocked(NavGrid g, NavAgent a)
    {
        var prev = a.GroundPosition;
        float cs = g.CellSize;
        // Checks only what is left to walk, beginning with the stretch from the agent's own
        // position to its current corner.
        for (int c = Math.Max(a.Corner, 1); c < a.Route.CornerCount; c++)
        {
            var p = a.Route.GetCorner(c);
            float minX = (MathF.Min(prev.X, p.X) - g.Origin.X) / cs, maxX = (MathF.Max(prev.X, p.X) - g.Origin.X) / cs;
            float minZ = (MathF.Min(prev.Z, p.Z) - g.Origin.Z) / cs, maxZ = (MathF.Max(prev.Z, p.Z) - g.Origin.Z) / cs;
            // Cheap rectangle test in cell units before the costlier Walk. Blocked cells 4 to 6
            // span 4.0 up to 7.0, so a segment starting at 6.8 touches and one at 7.0 does not.
            bool touches = maxX >= _blockedX0 && minX < _blockedX1 + 1 && maxZ >= _blockedZ0 && minZ < _blockedZ1 + 1;
            if (touches && !g.Walk(prev, p, out _, out _)) return true;
            prev = p;
        }
        return false;
    }
}
