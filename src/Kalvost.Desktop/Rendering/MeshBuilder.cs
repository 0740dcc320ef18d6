/*
 * Grows five parallel vertex lists and one index list. AddVertex writes one entry to each vertex
 * list and returns the index that AddTriangle takes. Append bakes a whole builder into this one
 * through the same lists. The lists are public, so direct writes must keep the five vertex lists
 * equally long.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// Collects triangles in world convention (with outward normals) on the CPU; <see cref="GpuMesh"/>
/// mirrors and uploads them. Reused between builds to avoid garbage.
/// </summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<uint> Colors = new();
    public readonly List<float> Bones = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Uvs.Clear();
        Colors.Clear();
        Bones.Clear();
        Indices.Clear();
    }

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv, uint color = 0xFFFFFFFFu, int bone = 0)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        Colors.Add(color);
        Bones.Add(bone);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Appends <paramref name="source"/> transformed by <paramref name="m"/> (normals by its rotation part).</summary>
    public void Append(MeshBuilder source, in Matrix4x4 m, uint color = 0xFFFFFFFFu, int bone = 0)
    {
        // Read before any vertex is added: source indices count from zero, so with 24 vertices
        // here, source index 3 becomes 27.
        int start = Positions.Count;
        Matrix4x4.Invert(m, out var inv);
        // The inverse transpose keeps normals perpendicular to their surface under uneven scale,
        // where m itself would tilt them.
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < source.Positions.Count; i++)
        {
            var n = Vector3.TransformNormal(source.Normals[i], normalMatrix);
            // A singular matrix inverts to NaN, which fails this comparison just as a near-zero
            // normal does, so both end as straight up.
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            // Opaque white means keep the source's colours; the source's bones are replaced by the
            // one given.
            AddVertex(Vector3.Transform(source.Positions[i], m), n, source.Uvs[i], color == 0xFFFFFFFFu ? source.Colors[i] : color, bone);
        }
        for (int i = 0; i < source.Indices.Count; i++) Indices.Add(source.Indices[i] + start);
    }

    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        // Red takes the lowest byte: opaque red packs to 0xFF0000FF.
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}
