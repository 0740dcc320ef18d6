/*
 * Checks path search on the grid: route shape, cost, partial results, snapping of the end points,
 * rejected input and height steps. Most tests ask the navigation system to fill a NavPath and then
 * inspect its status, corners and length. The randomised tests run a NavPathfinder on the same
 * grid and compare its cost with the simple Dijkstra search at the end of the class, which serves
 * as the reference. A true return only means that some route was produced; the status tells
 * whether it reaches the destination.
 */
using System.Numerics;
using Kalvost.Engine.Navigation;

namespace Kalvost.Engine.Tests.Navigation;

public class PathfinderTests
{
    [Fact]
    public void OpenGroundGivesStraightLine()
    {
        var s = new NavScene();
        var path = new NavPath();
        Assert.True(s.Nav.CalculatePath(new Vector3(1, 0, 1), new Vector3(18, 0, 12), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(new Vector3(18, 0, 12), path.EndPosition);
        // The last argument is a number of decimal places. The expected length is √(17² + 11²),
        // about 20.248 m.
        Assert.Equal(Vector3.Distance(new Vector3(1, 0, 1), new Vector3(18, 0, 12)), path.Length, 3);
    }

    [Fact]
    public void WallIsWalkedAroundWithSmoothedCorners()
    {
        var s = new NavScene();
        s.Wall(9, 0, 11, 16);   // wall from the bottom edge up to z = 16, gap above
        var path = new NavPath();
        Assert.True(s.Nav.CalculatePath(new Vector3(3, 0, 3), new Vector3(17, 0, 3), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The two end points count as corners, so this allows one to three turns. An unsmoothed
        // grid route would show many more.
        Assert.InRange(path.CornerCount, 3, 5);
        // The slice drops the start and end, which lie at z = 3 and would fail the check.
        foreach (var c in path.Corners[1..^1]) Assert.True(c.Z > 16f, $"corner {c} should go round the wall's end");
        AssertSegmentsWalkable(s, path);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void SearchCostMatchesDijkstraOnRandomMaps(int seed)
    {
        var s = new NavScene(48, 48);
        var rng = new Random(seed);
        // Cells may be drawn twice, so at most 500 of the 2304 are blocked.
        for (int i = 0; i < 500; i++) s.Grid.SetWalkable(rng.Next(48), rng.Next(48), false);
        // The finder is built once, before the loop goes on opening cells, so it has to follow
        // later changes to the grid.
        var finder = new NavPathfinder(s.Grid);
        var path = new NavPath();
        for (int k = 0; k < 25; k++)
        {
            int sx = rng.Next(48), sz = rng.Next(48), gx = rng.Next(48), gz = rng.Next(48);
            // Start and goal are forced open, which rules out snapping to another cell. This must
            // precede the Dijkstra call so that both searches see the same map; the cells stay
            // open for later rounds.
            s.Grid.SetWalkable(sx, sz, true);
            s.Grid.SetWalkable(gx, gz, true);
            var start = s.Grid.CellCenter(sx, sz);
            var goal = s.Grid.CellCenter(gx, gz);
            float expected = Dijkstra(s.Grid, s.Grid.Index(sx, sz), s.Grid.Index(gx, gz));
            Assert.True(finder.FindPath(start, goal, path));
            // Infinity means the two cells are not connected. The finder must still return a
            // partial path, and there is no optimal cost to compare it with.
            if (float.IsPositiveInfinity(expected)) { Assert.Equal(NavPathStatus.Partial, path.Status); continue; }
            Assert.Equal(NavPathStatus.Complete, path.Status);
            // The open list orders by cost buckets 1/64 cell wide: the grid route may exceed the optimum by a hair, never more.
            Assert.InRange(finder.LastRouteCost, expected - 1e-3f, expected + 0.05f);
            // Smoothing only shortens the grid route; it may not be longer than the optimal grid route.
            Assert.True(path.Length <= expected * s.Grid.CellSize + 1e-3f, $"path {path.Length} longer than optimal {expected * s.Grid.CellSize}");
            AssertSegmentsWalkable(s, path);
        }
    }

    // Long walls leave wall ends and gaps everywhere (where a jump search must stop and turn); carved blocks are
    // walkable in the bake but not now. Routes over the whole map, so runs cross open ground too.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void SearchCostMatchesDijkstraOnWalledAndCarvedMaps(int seed, bool carve)
    {
        const int size = 96;
        var s = new NavScene(size, size);
        var rng = new Random(seed);
        for (int i = 0; i < 60; i++)
        {
            // The order of the random calls is part of each seeded map; reordering them changes
            // every layout. A wall can run past the grid's edge, for example from 95 to 124, so
            // the rectangle overload has to cope with that.
            int x = rng.Next(size), z = rng.Next(size), len = rng.Next(4, 30);
            if (rng.Next(2) == 0) s.Grid.SetWalkable(x, z, x + len, z + rng.Next(2), false);
            else s.Grid.SetWalkable(x, z, x + rng.Next(2), z + len, false);
        }
        if (carve)
        {
            for (int i = 0; i < 25; i++)
            {
                // Corners go up to 89 and sides up to 5, so the last cell is at most 93 and Index
                // always gets a valid position. Blocks may overlap and carve a cell more than
                // once.
                int x0 = rng.Next(size - 6), z0 = rng.Next(size - 6), wx = rng.Next(1, 6), wz = rng.Next(1, 6);
                for (int z = z0; z < z0 + wz; z++)
                    for (int x = x0; x < x0 + wx; x++) s.Grid.AddCarve(s.Grid.Index(x, z));
            }
        }
        var finder = new NavPathfinder(s.Grid);
        var path = new NavPath();
        int complete = 0;
        for (int k = 0; k < 30; k++)
        {
            int sx, sz, gx, gz;
            // Blocked cells are redrawn rather than opened, so the map is the same for all 30
            // pairs.
            do { sx = rng.Next(size); sz = rng.Next(size); } while (!s.Grid.IsWalkable(sx, sz));
            do { gx = rng.Next(size); gz = rng.Next(size); } while (!s.Grid.IsWalkable(gx, gz));
            float expected = Dijkstra(s.Grid, s.Grid.Index(sx, sz), s.Grid.Index(gx, gz));
            Assert.True(finder.FindPath(s.Grid.CellCenter(sx, sz), s.Grid.CellCenter(gx, gz), path));
            if (float.IsPositiveInfinity(expected)) { Assert.Equal(NavPathStatus.Partial, path.Status); continue; }
            Assert.Equal(NavPathStatus.Complete, path.Status);
            // The small lower margin only absorbs rounding: a cost truly below the optimum would
            // mean the finder took a forbidden step.
            Assert.InRange(finder.LastRouteCost, expected - 1e-3f, expected + 0.05f);
            // Route cost is counted in cells and path length in metres, hence the cell size. An
            // optimum of 40 cells allows a path of 20 m.
            Assert.True(path.Length <= expected * s.Grid.CellSize + 1e-3f, $"path {path.Length} longer than optimal {expected * s.Grid.CellSize}");
            AssertSegmentsWalkable(s, path);
            complete++;
        }
        // Guards against a map so broken up that nearly every pair takes the partial branch and
        // the cost checks hardly run.
        Assert.True(complete > 15, $"only {complete} of 30 pairs were connected");
    }

    [Fact]
    public void EnclosedDestinationGivesPartialPathToNearestReachableCell()
    {
        var s = new NavScene();
        // A closed box of walls around (15, 15).
        s.Wall(12, 12, 18, 12.5f);
        s.Wall(12, 17.5f, 18, 18);
        s.Wall(12, 12, 12.5f, 18);
        s.Wall(17.5f, 12, 18, 18);
        var path = new NavPath();
        // The destination cell is itself walkable, but no route leads into the box, so the search
        // settles for the closest cell it can reach.
        Assert.True(s.Nav.CalculatePath(new Vector3(3, 0, 15), new Vector3(13.6f, 0, 15), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.EndPosition;
        Assert.InRange(end.X, 11f, 12f);      // just outside the west wall, the side facing the start
        Assert.InRange(end.Z, 14.5f, 15.5f);
    }

    [Theory]
    [InlineData(-5f, 10f, 0.25f, 10f)]
    [InlineData(30f, 10f, 19.75f, 10f)]
    [InlineData(10f, -3f, 10f, 0.25f)]
    [InlineData(10f, 100f, 10f, 19.75f)]
    [InlineData(-50f, -50f, 0.25f, 0.25f)]
    public void OffGridDestinationIsClampedToNearestCellAsPartial(float dx, float dz, float ex, float ez)
    {
        var s = new NavScene();
        var path = new NavPath();
        Assert.True(s.Nav.CalculatePath(new Vector3(10, 0, 10), new Vector3(dx, 0, dz), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The grid covers 0 to 20 m, so edge cells are centred on 0.25 and 19.75. The 0.3
        // tolerance also accepts 9.75 or 10.25 where 10 is expected, as no cell centre lies on 10.
        Assert.Equal(ex, path.EndPosition.X, 0.3f);
        Assert.Equal(ez, path.EndPosition.Z, 0.3f);
    }

    [Fact]
    public void DestinationJustInsideWallMarginSnapsAndCountsAsComplete()
    {
        var s = new NavScene();
        s.Wall(10, 0, 20, 20);
        var path = new NavPath();
        // The point falls in the first blocked column, centred on 10.25, right beside the open
        // column centred on 9.75. So short a shift still counts as reaching the destination.
        Assert.True(s.Nav.CalculatePath(new Vector3(2, 0, 10), new Vector3(10.1f, 0, 10), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.InRange(path.EndPosition.X, 9f, 10f);
    }

    [Fact]
    public void DestinationAcrossAThinWallIsPartialEvenWhenClose()
    {
        var s = new NavScene(agentRadius: 0.2f);
        s.Wall(10, 0, 10.5f, 20);   // one cell thick, across the whole grid
        var path = new NavPath();
        // The destination is walkable but lies beyond the wall, so being near it is not enough:
        // completeness depends on whether its side can be reached.
        Assert.True(s.Nav.CalculatePath(new Vector3(5, 0, 10), new Vector3(10.8f, 0, 10), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(path.EndPosition.X < 10f);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, float.NaN)]
    public void NonFinitePointsAreRejectedWithALogLine(float x, float z)
    {
        var s = new NavScene();
        var path = new NavPath();
        // Non-finite input is the case that returns false with Invalid, unlike an unreachable
        // destination, which returns true with Partial.
        Assert.False(s.Nav.CalculatePath(new Vector3(1, 0, 1), new Vector3(x, 0, z), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.True(s.World.Log.Contains("non-finite"));
    }

    [Fact]
    public void StartInsideBlockedCellStartsFromNearestWalkableCell()
    {
        var s = new NavScene();
        s.Wall(4, 4, 6, 6);
        var path = new NavPath();
        Assert.True(s.Nav.CalculatePath(new Vector3(5, 0, 5), new Vector3(15, 0, 5), path));
        // The first corner is the snapped start, not the requested point, which lies in the middle
        // of the blocked square.
        Assert.True(s.Grid.TryGetCell(path.GetCorner(0), out int x, out int z) && s.Grid.IsWalkable(x, z));
    }

    [Fact]
    public void StepsHigherThanStepHeightAreNotClimbed()
    {
        var s = new NavScene();
        // A 1 m plateau on the east half; the only ramp is a strip of 0.3 m steps at z >= 15.
        for (int z = 0; z < 40; z++)
            for (int x = 24; x < 40; x++)
                s.Grid.SetHeight(x, z, 1f);
        // Columns 20 to 23 rise to 0.25, 0.5, 0.75 and 1, meeting the plateau at column 24 without
        // a jump. Elsewhere the edge is a full 1 m.
        for (int z = 30; z < 40; z++)
            for (int x = 20; x < 24; x++)
                s.Grid.SetHeight(x, z, (x - 19) * 0.25f);
        var path = new NavPath();
        Assert.True(s.Nav.CalculatePath(new Vector3(5, 0, 2), new Vector3(15, 1, 2), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The straight distance is about 10 m, while the detour through the stairs at z = 15 comes
        // to roughly 29 m.
        Assert.True(path.Length > 25f, "the route must go round through the stairs");
        Assert.Equal(1f, path.EndPosition.Y, 3);
    }

    private static void AssertSegmentsWalkable(NavScene s, NavPath path)
    {
        // Raycast returns true when something blocks the way, so each pair of neighbouring corners
        // must see each other. This catches smoothing that cuts through a blocked cell.
        for (int i = 0; i + 1 < path.CornerCount; i++)
            Assert.False(s.Nav.Raycast(path.GetCorner(i), path.GetCorner(i + 1), out var hit), $"segment {i} blocked at {hit.Position}");
    }

    // Reference: plain Dijkstra with the same moves (8 neighbours, no corner cutting), in cell units.
    private static float Dijkstra(NavGrid g, int start, int goal)
    {
        var dist = new float[g.CellCount];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0;
        queue.Enqueue(start, 0);
        int w = g.Width;
        while (queue.TryDequeue(out int c, out float d))
        {
            // The queue cannot lower an entry's priority, so improved cells are queued again. If a
            // cell was queued at 2 and later at 1.41, the entry with 2 is outdated and skipped
            // here.
            if (d > dist[c]) continue;
            // Step costs are positive, so the first valid removal of the goal already carries its
            // lowest cost.
            if (c == goal) return d;
            // Splits the index back into column and row, which relies on Index numbering cells row
            // by row.
            int cx = c % w, cz = c / w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    // Neighbours of edge cells can be at -1 or at the width, so this relies on
                    // IsWalkable returning false off the grid and must run before Index.
                    if (!g.IsWalkable(nx, nz)) continue;
                    // A diagonal step needs both cells beside it open: going from (5, 5) to (6, 6)
                    // requires (6, 5) and (5, 6).
                    if (dx != 0 && dz != 0 && (!g.IsWalkable(cx + dx, cz) || !g.IsWalkable(cx, cz + dz))) continue;
                    float nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1f);
                    int n = g.Index(nx, nz);
                    if (nd < dist[n]) { dist[n] = nd; queue.Enqueue(n, nd); }
                }
        }
        // The queue ran empty without meeting the goal, which callers read as not connected.
        return float.PositiveInfinity;
    }
}
