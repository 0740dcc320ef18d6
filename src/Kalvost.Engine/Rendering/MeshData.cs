using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// A simple triangle mesh made in code (terrain patches, walls, props): positions, normals,
/// optional texture coordinates and triangle indices. Checked on creation and immutable after.
/// </summary>
public sealed class MeshData
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly int[] _indices;

    private MeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, RenderBounds bounds)
    {
        Name = name;
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        Bounds = bounds;
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Three indices per triangle, each into <see cref="Positions"/>.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    public RenderBounds Bounds { get; }

    /// <summary>
    /// Makes a mesh. Normals may be empty (computed from the faces) and uvs may be empty (zero).
    /// Throws <see cref="ArgumentException"/> on mismatched lengths, indices out of range or
    /// non-finite values.
    /// </summary>
    public static MeshData Create(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices,
        ReadOnlySpan<Vector3> normals = default, ReadOnlySpan<Vector2> uvs = default)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A mesh needs a name.", nameof(name));
        if (positions.Length == 0) throw new ArgumentException($"Mesh '{name}' has no vertices.", nameof(positions));
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' needs a non-zero multiple of 3 indices, got {indices.Length}.", nameof(indices));
        if (normals.Length != 0 && normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {normals.Length} normals for {positions.Length} vertices.", nameof(normals));
        if (uvs.Length != 0 && uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {uvs.Length} uvs for {positions.Length} vertices.", nameof(uvs));

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            if (!MathUtil.IsFinite(p)) throw new ArgumentException($"Mesh '{name}' has a non-finite vertex.", nameof(positions));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}' has index {i} outside 0..{positions.Length - 1}.", nameof(indices));

        var n = normals.Length != 0 ? Normalized(name, normals) : FaceNormals(positions, indices);
        var uv = uvs.Length != 0 ? uvs.ToArray() : new Vector2[positions.Length];
        return new MeshData(name, positions.ToArray(), n, uv, indices.ToArray(), new RenderBounds(min, max));
    }

    private static Vector3[] Normalized(string name, ReadOnlySpan<Vector3> normals)
    {
        var result = new Vector3[normals.Length];
        for (int i = 0; i < normals.Length; i++)
        {
            var v = normals[i];
            if (!MathUtil.IsFinite(v)) throw new ArgumentException($"Mesh '{name}' has a non-finite normal.", nameof(normals));
            result[i] = v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;
        }
        return result;
    }

    // Area-weighted average of the faces around each vertex.
    private static Vector3[] FaceNormals(ReadOnlySpan<Vector3> p, ReadOnlySpan<int> idx)
    {
        var n = new Vector3[p.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            n[idx[t]] += face;
            n[idx[t + 1]] += face;
            n[idx[t + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
