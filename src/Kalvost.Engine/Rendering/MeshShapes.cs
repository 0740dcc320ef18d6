/*
 * Builds ready-made immutable meshes in code, each in its own local space, and hands them to
 * MeshData.Create, which does the final check of vertices and indices. Terrain and the view cone
 * fill their vertex and index arrays directly, while walls and door leaves collect axis-aligned
 * boxes in a private builder that is turned into a mesh once. Triangles are wound so that the
 * cross product of their first two edges points out of the visible side. Terrain relies on that
 * order for its normals; the other shapes pass normals explicitly.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// Simple generated meshes for levels: terrain patches from a height function, walls with an
/// optional doorway, door leaves, and the flat view cone drawn under watching enemies.
/// </summary>
public static class MeshShapes
{
    /// <summary>A grid of <paramref name="cells"/>×<paramref name="cells"/> quads, centred, heights from <paramref name="height"/>(x, z).</summary>
    public static MeshData TerrainPatch(string name, float size, int cells, Func<float, float, float> height)
    {
        // Written as a negated comparison so that NaN is rejected too.
        if (!(size > 0f) || !float.IsFinite(size)) throw new ArgumentException($"Terrain '{name}' needs a positive size.", nameof(size));
        // At the limit, 250 cells give 251 * 251 = 63001 vertices.
        if (cells < 1 || cells > 250) throw new ArgumentOutOfRangeException(nameof(cells), cells, "Terrain cells must be 1..250 a side.");
        ArgumentNullException.ThrowIfNull(height);
        // A row of cells has one more vertex than it has cells.
        int n = cells + 1;
        var p = new Vector3[n * n];
        var uv = new Vector2[n * n];
        float step = size / cells, half = size / 2;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float wx = -half + x * step, wz = -half + z * step;
                float h = height(wx, wz);
                // A non-finite height becomes 0, because Create would throw for the whole patch on
                // one such vertex.
                p[z * n + x] = new Vector3(wx, float.IsFinite(h) ? h : 0f, wz);
                // UVs count cells, not metres, so the texture coordinate rises by 1 per cell.
                uv[z * n + x] = new Vector2(x, z);
            }
        var idx = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * n + x;
                // Going along +Z first and then +X makes the face normal point up. No normals are
                // passed below, so reversing this order would turn the computed ones downwards.
                idx[k++] = i; idx[k++] = i + n; idx[k++] = i + 1;
                idx[k++] = i + 1; idx[k++] = i + n; idx[k++] = i + n + 1;
            }
        return MeshData.Create(name, p, idx, uvs: uv);
    }

    /// <summary>
    /// A wall along X from -length/2 to length/2, standing on y = 0, <paramref name="thickness"/> deep
    /// along Z, with an optional doorway (width, height) cut through its middle.
    /// </summary>
    public static MeshData Wall(string name, float length, float height, float thickness, float doorWidth = 0f, float doorHeight = 0f)
    {
        if (!(length > 0f && height > 0f && thickness > 0f)) throw new ArgumentException($"Wall '{name}' needs positive sizes.");
        var b = new Builder();
        float hl = length / 2, ht = thickness / 2;
        if (doorWidth <= 0f || doorHeight <= 0f)
        {
            b.Box(new Vector3(-hl, 0, -ht), new Vector3(hl, height, ht));
        }
        else
        {
            // The opening takes at most 90% of the length, so a pier remains on both sides: a 4
            // long wall with a 5 wide door gets dw = 1.8 and two piers 0.2 wide.
            float dw = Math.Min(doorWidth, length * 0.9f) / 2, dh = Math.Min(doorHeight, height);
            b.Box(new Vector3(-hl, 0, -ht), new Vector3(-dw, height, ht));
            b.Box(new Vector3(dw, 0, -ht), new Vector3(hl, height, ht));
            // The lintel is left out when the door reaches the top, where its box would have no
            // height.
            if (dh < height) b.Box(new Vector3(-dw, dh, -ht), new Vector3(dw, height, ht));
        }
        return b.Build(name);
    }

    /// <summary>A door leaf hinged at its left edge (x = 0), <paramref name="width"/> wide, with a handle on the right.</summary>
    public static MeshData DoorLeaf(string name, float width, float height, float thickness = 0.06f)
    {
        if (!(width > 0f && height > 0f && thickness > 0f)) throw new ArgumentException($"Door '{name}' needs positive sizes.");
        var b = new Builder();
        b.Box(new Vector3(0, 0, -thickness / 2), new Vector3(width, height, thickness / 2));
        float hx = width - 0.12f, hy = height * 0.47f;
        // One box passes through the leaf and sticks out 0.05 on both faces, so it serves as the
        // handle on either side.
        b.Box(new Vector3(hx - 0.03f, hy - 0.02f, -thickness / 2 - 0.05f), new Vector3(hx + 0.03f, hy + 0.02f, thickness / 2 + 0.05f));
        return b.Build(name);
    }

    /// <summary>A flat fan on y = 0 opening along +Z: <paramref name="angleDegrees"/> wide, <paramref name="range"/> long.</summary>
    public static MeshData ViewCone(string name, float angleDegrees, float range, int segments = 16)
    {
        if (!(range > 0f) || !(angleDegrees > 0f) || angleDegrees > 360f) throw new ArgumentException($"View cone '{name}' needs a range and an angle in (0, 360].");
        segments = Math.Clamp(segments, 2, 128);
        // The apex plus segments + 1 rim points; at 360 degrees the first and last rim points
        // coincide.
        var p = new Vector3[segments + 2];
        var idx = new int[segments * 3];
        p[0] = Vector3.Zero;
        float half = angleDegrees * 0.5f * MathUtil.Deg2Rad;
        for (int i = 0; i <= segments; i++)
        {
            // Angles are measured from +Z towards +X. A 90 degree cone of range 10 starts at -45
            // degrees, near (-7.07, 0, 7.07).
            float a = -half + 2 * half * i / segments;
            p[i + 1] = new Vector3(MathF.Sin(a) * range, 0, MathF.Cos(a) * range);
        }
        for (int i = 0; i < segments; i++)
        {
            idx[i * 3] = 0;
            idx[i * 3 + 1] = i + 1;
            idx[i * 3 + 2] = i + 2;
        }
        var normals = new Vector3[p.Length];
        Array.Fill(normals, Vector3.UnitY);
        return MeshData.Create(name, p, idx, normals);
    }

    /// <summary>
    /// Gathers boxes into shared lists until Build; at least one box must be added first, since
    /// Create rejects an empty mesh.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _i = new();

        /// <summary>
        /// Expects min below max on each axis; swapped corners would turn faces against their
        /// normals.
        /// </summary>
        public void Box(Vector3 min, Vector3 max)
        {
            Face(new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), new(max.X, min.Y, max.Z), Vector3.UnitX);
            Face(new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(min.X, max.Y, min.Z), new(min.X, min.Y, min.Z), -Vector3.UnitX);
            Face(new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), Vector3.UnitY);
            Face(new(min.X, min.Y, max.Z), new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), -Vector3.UnitY);
            Face(new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), new(min.X, min.Y, max.Z), Vector3.UnitZ);
            Face(new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, min.Y, min.Z), -Vector3.UnitZ);
        }

        /// <summary>
        /// Corners run around the quad so that (b - a) x (c - a) points along n. Vertices are not
        /// shared between faces, which keeps box edges sharp at 24 vertices per box.
        /// </summary>
        private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            // Taken before the corners are added, so the indices point at this face's own four
            // vertices.
            int s = _p.Count;
            _p.Add(a); _p.Add(b); _p.Add(c); _p.Add(d);
            for (int k = 0; k < 4; k++) _n.Add(n);
            _i.Add(s); _i.Add(s + 1); _i.Add(s + 2);
            _i.Add(s); _i.Add(s + 2); _i.Add(s + 3);
        }

        public MeshData Build(string name) => MeshData.Create(name, _p.ToArray(), _i.ToArray(), _n.ToArray());
    }
}
