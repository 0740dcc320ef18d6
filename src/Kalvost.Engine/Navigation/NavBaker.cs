/*
 * Bakes level geometry into a grid of walkable cells by sampling at cell centres. Bake vets the
 * settings and the optional height field, sizes the grid through TryBounds, then lets the height
 * field and ground boxes compete for each cell's surface. Heights and slopes go into the NavGrid
 * before Erode runs, because Erode asks the grid which neighbours connect. Erosion and obstacles
 * clear flags in a shared walk array, and the cells left blocked are copied to the grid at the
 * end. Unusable settings, missing ground or too many cells end in a logged message and null.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Navigation;

/// <summary>
/// Turns a <see cref="NavBakeInput"/> into a <see cref="NavGrid"/>: ground height per cell (highest surface),
/// slope limit, erosion by the agent radius from holes and ledges, and obstacles inflated by the radius.
/// </summary>
public static class NavBaker
{
    /// <summary>Bakes the grid; bad shapes are skipped and reported through <paramref name="log"/>. Null when nothing can be baked.</summary>
    public static NavGrid? Bake(NavBakeInput input, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        string? error = CheckSettings(input);
        if (error is not null) { log?.Invoke("Navigation bake refused: " + error + "."); return null; }

        var field = input.HeightField;
        // Validate returns an error text, or null for a good field. A bad field is dropped rather
        // than ending the bake, since ground boxes may still supply ground.
        if (field is not null && field.Validate() is { } fieldError)
        {
            log?.Invoke("Navigation bake: ignored the height field (" + fieldError + ").");
            field = null;
        }

        if (!TryBounds(input, field, log, out var min, out var max))
        {
            log?.Invoke("Navigation bake refused: no ground to bake.");
            return null;
        }

        float cs = input.CellSize;
        // Rounds up so a partial last cell still covers the far edge: an extent of 10.2 with 0.5
        // cells gives ceil(20.4) = 21. A zero extent still gets one cell.
        long w = Math.Max(1, (long)MathF.Ceiling((max.X - min.X) / cs));
        long d = Math.Max(1, (long)MathF.Ceiling((max.Z - min.Z) / cs));
        // The counts are long so that this product cannot wrap past the int range before it is
        // compared; the casts to int below rely on the check.
        if (w * d > NavBakeInput.MaxCellCount)
        {
            log?.Invoke($"Navigation bake refused: {w}×{d} cells exceed the limit of {NavBakeInput.MaxCellCount} (raise the cell size).");
            return null;
        }

        int width = (int)w, depth = (int)d, n = width * depth;
        var heights = new float[n];
        var ground = new bool[n];
        var slopes = new float[n];
        // Negative infinity means no surface yet, so the first finite height offered wins.
        Array.Fill(heights, float.NegativeInfinity);

        // Slopes are compared as cosines: a surface passes when its normal's Y is at least this
        // value. The small slack keeps a slope exactly at the limit from failing on rounding; 45
        // degrees gives about 0.70710 instead of 0.70711.
        float maxSlopeCos = MathF.Cos(Math.Clamp(input.MaxSlope, 0f, 90f) * MathUtil.Deg2Rad) - 1e-5f;

        if (field is not null)
        {
            for (int z = 0; z < depth; z++)
                for (int x = 0; x < width; x++)
                {
                    float px = min.X + (x + 0.5f) * cs, pz = min.Z + (z + 0.5f) * cs;
                    if (!field.Contains(px, pz)) continue;
                    float y = field.Sample(px, pz, out var normal);
                    Offer(z * width + x, y, normal);
                }
        }

        foreach (var box in input.GroundBoxes)
        {
            if (!box.IsValid) { log?.Invoke($"Navigation bake: skipped an invalid ground box at {box.Center} size {box.Size}."); continue; }
            box.GetBounds(out var bmin, out var bmax);
            CellRange(bmin, bmax, 0f, min, cs, width, depth, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    float px = min.X + (x + 0.5f) * cs, pz = min.Z + (z + 0.5f) * cs;
                    if (box.TopAt(px, pz, out float y, out var normal)) Offer(z * width + x, y, normal);
                }
        }

        // Keeps the highest surface for a cell, and on equal heights the one offered first. The
        // ground flag is replaced along with the height, so a too-steep surface on top makes the
        // cell unwalkable even when a gentle one lies beneath it.
        void Offer(int i, float y, Vector3 normal)
        {
            if (y <= heights[i]) return;
            heights[i] = y;
            float ny = Math.Clamp(MathF.Abs(normal.Y), 0f, 1f);
            ground[i] = normal.Y >= maxSlopeCos;
            slopes[i] = MathF.Acos(ny) * MathUtil.Rad2Deg;
        }

        float step = input.StepHeight, radius = input.AgentRadius, agentHeight = input.AgentHeight;
        var walk = new bool[n];
        for (int i = 0; i < n; i++)
        {
            // walk starts as a copy and is the array that gets cleared from here on. ground stays
            // as sampled, so Erode can read it without eroding from cells it has just blocked.
            walk[i] = ground[i];
            // SetHeight throws on values that are not finite, so cells without a surface take the
            // lowest ground height.
            if (float.IsNegativeInfinity(heights[i])) heights[i] = min.Y;
        }

        var grid = new NavGrid(new Vector3(min.X, min.Y, min.Z), cs, width, depth, radius, agentHeight, step);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                grid.SetHeight(x, z, heights[i]);
                // Raises the climb allowance so a ramp's own rise between cells is not taken for a
                // ledge. With 0.5 cells, a 0.4 step and 45 degrees it becomes 0.4 + 0.5 × 1 × 1.5
                // = 1.15.
                if (slopes[i] > 0.5f) grid.SetSlope(x, z, slopes[i]);
            }

        Erode(grid, radius, ground, walk);

        // Obstacles are tested from this height above the surface upwards, so one whose top is no
        // higher is stepped over. The minimum keeps an obstacle flush with the floor from blocking
        // when the step height is zero.
        float floorOffset = MathF.Max(step, 0.01f);
        foreach (var box in input.ObstacleBoxes)
        {
            if (!box.IsValid) { log?.Invoke($"Navigation bake: skipped an invalid obstacle box at {box.Center} size {box.Size}."); continue; }
            box.GetBounds(out var bmin, out var bmax);
            // Y of the box's rotated up axis: turning about the vertical leaves it at 1, while
            // 0.9999 corresponds to a lean of about 0.8 degrees.
            bool tilted = MathF.Abs(Vector3.Transform(Vector3.UnitY, Quaternion.Normalize(box.Rotation)).Y) < 0.9999f;
            // Padding by the radius brings in cells outside the box whose agent would still touch
            // it.
            CellRange(bmin, bmax, radius, min, cs, width, depth, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * width + x;
                    if (!walk[i]) continue;
                    float px = min.X + (x + 0.5f) * cs, pz = min.Z + (z + 0.5f) * cs, h = heights[i];
                    // a sloped box is a ramp where its top stays within a step of the agent's feet
                    if (tilted && !TopRisesAbove(box, px, pz, h + floorOffset, radius)) continue;
                    // Measures against the agent's vertical span, from step height to head height,
                    // so a beam above the head gives infinity and does not block.
                    if (box.DistanceToVertical(px, pz, h + floorOffset, h + agentHeight) <= radius) walk[i] = false;
                }
        }

        foreach (var cyl in input.ObstacleCylinders)
        {
            if (!cyl.IsValid) { log?.Invoke($"Navigation bake: skipped an invalid obstacle cylinder at {cyl.Center} radius {cyl.Radius} height {cyl.Height}."); continue; }
            var e = new Vector3(cyl.Radius, cyl.Height * 0.5f, cyl.Radius);
            CellRange(cyl.Center - e, cyl.Center + e, radius, min, cs, width, depth, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * width + x;
                    if (!walk[i]) continue;
                    float px = min.X + (x + 0.5f) * cs, pz = min.Z + (z + 0.5f) * cs, h = heights[i];
                    if (cyl.DistanceToVertical(px, pz, h + floorOffset, h + agentHeight) <= radius) walk[i] = false;
                }
        }

        // A new grid starts with all cells walkable, so just the blocked ones need writing.
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                if (!walk[z * width + x]) grid.SetWalkable(x, z, false);
        return grid;
    }

    /// <summary>True when the box's top, sampled across the agent's footprint round (x, z), is higher than <paramref name="y"/>.</summary>
    private static bool TopRisesAbove(in NavBox box, float x, float z, float y, float radius)
    {
        // Tries the centre first, then eight directions at half and at full radius; a radius of
        // 0.5 samples at 0.25 and 0.5. Samples that miss the box do not count as rising.
        if (box.TopAt(x, z, out float top, out _) && top > y) return true;
        for (int ring = 1; ring <= 2; ring++)
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f, r = radius * ring / 2f;
                if (box.TopAt(x + MathF.Cos(a) * r, z + MathF.Sin(a) * r, out top, out _) && top > y) return true;
            }
        return false;
    }

    private static string? CheckSettings(NavBakeInput s)
    {
        // The negated comparison also rejects NaN, for which every ordered comparison is false;
        // infinity is caught by the second test.
        if (!(s.CellSize > 0f) || !float.IsFinite(s.CellSize)) return $"cell size {s.CellSize} is not positive";
        if (!(s.AgentRadius >= 0f) || !float.IsFinite(s.AgentRadius)) return $"agent radius {s.AgentRadius} is negative or not finite";
        if (!(s.AgentHeight > 0f) || !float.IsFinite(s.AgentHeight)) return $"agent height {s.AgentHeight} is not positive";
        if (!(s.MaxSlope >= 0f && s.MaxSlope <= 90f)) return $"max slope {s.MaxSlope} is outside 0..90 degrees";
        if (!(s.StepHeight >= 0f) || !float.IsFinite(s.StepHeight)) return $"step height {s.StepHeight} is negative or not finite";
        if (!MathUtil.IsFinite(s.BoundsMin) || !MathUtil.IsFinite(s.BoundsMax)) return "bounds are not finite";
        return null;
    }

    /// <summary>
    /// Returns whether there is any usable ground, so explicit bounds alone are not enough to bake.
    /// Bake uses min.Y as the grid's base height, but reads just X and Z from max.
    /// </summary>
    private static bool TryBounds(NavBakeInput input, NavHeightField? field, Action<string>? log, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        bool any = false;
        if (field is not null)
        {
            float lo = float.PositiveInfinity;
            foreach (var h in field.Heights) lo = MathF.Min(lo, h);
            min = Vector3.Min(min, new Vector3(field.Origin.X, field.Origin.Y + lo, field.Origin.Z));
            max = Vector3.Max(max, new Vector3(field.MaxX, field.Origin.Y, field.MaxZ));
            any = true;
        }
        foreach (var box in input.GroundBoxes)
        {
            if (!box.IsValid) continue;
            box.GetBounds(out var bmin, out var bmax);
            min = Vector3.Min(min, bmin);
            max = Vector3.Max(max, bmax);
            any = true;
        }
        // Bounds with a positive size on both axes replace the ground's horizontal extent,
        // cropping or widening it; the base height still comes from the ground.
        if (input.BoundsMax.X > input.BoundsMin.X && input.BoundsMax.Z > input.BoundsMin.Z)
        {
            float y = any ? min.Y : input.BoundsMin.Y;
            min = new Vector3(input.BoundsMin.X, y, input.BoundsMin.Z);
            max = new Vector3(input.BoundsMax.X, max.Y, input.BoundsMax.Z);
            return any;
        }
        // Equal corners count as bounds not set and pass silently; other flat or reversed bounds
        // are reported.
        if (input.BoundsMax != input.BoundsMin)
            log?.Invoke("Navigation bake: ignored empty bounds; using the ground's extent.");
        return any;
    }

    /// <summary>
    /// Gives an inclusive cell range clamped to the grid. With origin 0, cell size 0.5 and pad 0.5,
    /// a box from 1 to 2 covers cells 1 to 5. A box wholly outside yields an end below its start,
    /// so the callers' loops do not run.
    /// </summary>
    private static void CellRange(Vector3 bmin, Vector3 bmax, float pad, Vector3 origin, float cs, int width, int depth,
        out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((bmin.X - pad - origin.X) / cs));
        z0 = Math.Max(0, (int)MathF.Floor((bmin.Z - pad - origin.Z) / cs));
        x1 = Math.Min(width - 1, (int)MathF.Floor((bmax.X + pad - origin.X) / cs));
        z1 = Math.Min(depth - 1, (int)MathF.Floor((bmax.Z + pad - origin.Z) / cs));
    }

    // Cells closer than the agent radius to a hole, a too-steep cell or a ledge are not walkable: the agent's
    // centre would be fine but its body would hang over the edge or press into the wall.
    private static void Erode(NavGrid grid, float radius, bool[] ground, bool[] walk)
    {
        if (radius <= 0f) return;
        int width = grid.Width, depth = grid.Depth;
        float cs = grid.CellSize;
        // Search reach in whole cells, rounded up so none within the radius is missed: 0.5 / 0.2 =
        // 2.5 becomes 3.
        int k = (int)MathF.Ceiling(radius / cs);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                // Holes and too-steep cells push back their surroundings. The outer border of the
                // grid is not treated as a hole, so cells along it stay walkable.
                if (!ground[i])
                {
                    MarkNearRect(x, z, x, z, width, depth, cs, radius, k, walk);
                    continue;
                }
                // Ledges on the +X and +Z edges (each edge visited once).
                if (x + 1 < width && ground[i + 1] && !grid.Connected(i, i + 1))
                    MarkNearRect(x, z, x + 1, z, width, depth, cs, 0f, k, walk, radius, edgeX: x + 1);
                // Both cells are ground but their heights differ by more than a step or slope
                // allows. Cells on both sides of the shared edge are cleared, above and below the
                // ledge.
                if (z + 1 < depth && ground[i + width] && !grid.Connected(i, i + width))
                    MarkNearRect(x, z, x, z + 1, width, depth, cs, 0f, k, walk, radius, edgeZ: z + 1);
            }
    }

    /// <summary>
    /// Clears cells whose centre is too near a cell square or, when edgeX or edgeZ is given, a
    /// one-cell-long edge. -1 means no edge, which is unambiguous because Erode passes values of 1
    /// or more. Distances are worked out in cell units and scaled by cs.
    /// </summary>
    private static void MarkNearRect(int ax, int az, int bx, int bz, int width, int depth, float cs, float rectRadius, int k, bool[] walk,
        float edgeRadius = 0f, int edgeX = -1, int edgeZ = -1)
    {
        for (int z = Math.Max(0, Math.Min(az, bz) - k); z <= Math.Min(depth - 1, Math.Max(az, bz) + k); z++)
            for (int x = Math.Max(0, Math.Min(ax, bx) - k); x <= Math.Min(width - 1, Math.Max(ax, bx) + k); x++)
            {
                int i = z * width + x;
                if (!walk[i]) continue;
                float cx = x + 0.5f, cz = z + 0.5f;
                float dist;
                if (edgeX >= 0)
                {
                    // Vertical edge line x = edgeX spanning z in [az, az + 1].
                    float dz = MathF.Max(0f, MathF.Max(az - cz, cz - (az + 1)));
                    float dx = cx - edgeX;
                    dist = MathF.Sqrt(dx * dx + dz * dz) * cs;
                    if (dist < edgeRadius) walk[i] = false;
                }
                else if (edgeZ >= 0)
                {
                    // Gap along X to the edge's span, zero alongside it: for ax = 4, a centre at
                    // 6.5 gives 6.5 - 5 = 1.5.
                    float dx = MathF.Max(0f, MathF.Max(ax - cx, cx - (ax + 1)));
                    float dz = cz - edgeZ;
                    dist = MathF.Sqrt(dx * dx + dz * dz) * cs;
                    if (dist < edgeRadius) walk[i] = false;
                }
                else
                {
                    float dx = MathF.Max(0f, MathF.Max(ax - cx, cx - (ax + 1)));
                    float dz = MathF.Max(0f, MathF.Max(az - cz, cz - (az + 1)));
                    dist = MathF.Sqrt(dx * dx + dz * dz) * cs;
                    // Distance runs to the square's border, not its centre. With 0.25 cells and
                    // radius 0.5, centres straight out lie at 0.125, 0.375 and 0.625, so two cells
                    // are cleared and the third stays.
                    if (dist < rectRadius || (dx == 0f && dz == 0f)) walk[i] = false;
                }
            }
    }
}
