using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// A simple triangle mesh made in code (terrain patches, walls, props): positions, normals,
/// optional texture coordinates and triangle indices. Meshes from <see cref="Create"/> are checked
/// on creation and immutable after; meshes from <see cref="CreateDynamic"/> have fixed-capacity
/// buffers that <see cref="SetData"/> rewrites in place, bumping <see cref="Version"/>.
/// </summary>
public sealed class MeshData
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly int[] _indices;
    private int _vertexCount;
    private int _indexCount;

    private MeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, RenderBounds bounds, bool isDynamic)
    {
        Name = name;
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        Bounds = bounds;
        IsDynamic = isDynamic;
        if (!isDynamic)
        {
            _vertexCount = positions.Length;
            _indexCount = indices.Length;
        }
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _vertexCount);

    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _vertexCount);

    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, _vertexCount);

    /// <summary>Three indices per triangle, each into <see cref="Positions"/>.</summary>
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    public int VertexCount => _vertexCount;

    public int TriangleCount => _indexCount / 3;

    public RenderBounds Bounds { get; private set; }

    /// <summary>True for meshes whose contents <see cref="SetData"/> may replace.</summary>
    public bool IsDynamic { get; }

    /// <summary>Most vertices the mesh can hold (its vertex count for an immutable mesh).</summary>
    public int VertexCapacity => _positions.Length;

    /// <summary>Most indices the mesh can hold (its index count for an immutable mesh).</summary>
    public int IndexCapacity => _indices.Length;

    /// <summary>Bumped by every successful <see cref="SetData"/>; renderers compare it to know when to re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Makes an empty dynamic mesh with room for <paramref name="vertexCapacity"/> vertices and
    /// <paramref name="indexCapacity"/> indices; fill it with <see cref="SetData"/>. Keep its renderer
    /// non-static: merged static geometry is not rebuilt when the contents change.
    /// </summary>
    public static MeshData CreateDynamic(string name, int vertexCapacity, int indexCapacity)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A mesh needs a name.", nameof(name));
        if (vertexCapacity <= 0)
            throw new ArgumentOutOfRangeException(nameof(vertexCapacity), $"Mesh '{name}' needs a positive vertex capacity, got {vertexCapacity}.");
        if (indexCapacity < 3 || indexCapacity % 3 != 0)
            throw new ArgumentOutOfRangeException(nameof(indexCapacity), $"Mesh '{name}' needs an index capacity that is a positive multiple of 3, got {indexCapacity}.");
        return new MeshData(name, new Vector3[vertexCapacity], new Vector3[vertexCapacity], new Vector2[vertexCapacity],
            new int[indexCapacity], default, isDynamic: true);
    }

    /// <summary>
    /// Replaces a dynamic mesh's contents in place without allocating: normals are recomputed from the
    /// faces, uvs are zero, bounds are recomputed and <see cref="Version"/> is bumped. Empty spans clear
    /// the mesh. Throws <see cref="InvalidOperationException"/> on an immutable mesh and
    /// <see cref="ArgumentException"/> when the data exceeds the capacity or is malformed; the mesh is
    /// left unchanged then.
    /// </summary>
    public void SetData(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        if (!IsDynamic) throw new InvalidOperationException($"Mesh '{Name}' is immutable; make it with {nameof(CreateDynamic)} to update it.");
        if (positions.Length > _positions.Length)
            throw new ArgumentException($"Mesh '{Name}' holds at most {_positions.Length} vertices, got {positions.Length}.", nameof(positions));
        if (indices.Length > _indices.Length)
            throw new ArgumentException($"Mesh '{Name}' holds at most {_indices.Length} indices, got {indices.Length}.", nameof(indices));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}' needs a multiple of 3 indices, got {indices.Length}.", nameof(indices));
        var bounds = CheckedBounds(Name, positions, indices);

        positions.CopyTo(_positions);
        indices.CopyTo(_indices);
        _uvs.AsSpan(0, positions.Length).Clear();
        FaceNormals(positions, indices, _normals.AsSpan(0, positions.Length));
        _vertexCount = positions.Length;
        _indexCount = indices.Length;
        Bounds = bounds;
        Version++;
    }

    // Finite vertices and indices in range; the box around the vertices (empty box for no vertices).
    private static RenderBounds CheckedBounds(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        if (positions.Length == 0)
        {
            if (indices.Length != 0) throw new ArgumentException($"Mesh '{name}' has indices but no vertices.", nameof(indices));
            return default;
        }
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
        return new RenderBounds(min, max);
    }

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

        var bounds = CheckedBounds(name, positions, indices);

        Vector3[] n;
        if (normals.Length != 0) n = Normalized(name, normals);
        else FaceNormals(positions, indices, n = new Vector3[positions.Length]);
        var uv = uvs.Length != 0 ? uvs.ToArray() : new Vector2[positions.Length];
        return new MeshData(name, positions.ToArray(), n, uv, indices.ToArray(), bounds, isDynamic: false);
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
    private static void FaceNormals(ReadOnlySpan<Vector3> p, ReadOnlySpan<int> idx, Span<Vector3> n)
    {
        n.Clear();
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            n[idx[t]] += face;
            n[idx[t + 1]] += face;
            n[idx[t + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
    }
}
