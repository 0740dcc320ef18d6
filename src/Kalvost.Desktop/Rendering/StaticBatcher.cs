/*
 * Turns the scene's static renderers into uploaded meshes, grouped by material, grid cell and
 * shadow casting. Rebuild drops the old batches, appends each renderer's template in world space
 * to the open builder for its group, and flushes a builder to the GPU when the next template would
 * overflow it or the scene is done. Templates too big for one mesh go through AppendLarge instead.
 * Rebuild does not check whether the scene changed; Version lets the caller decide that.
 */
using System.Numerics;
using Kalvost.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Kalvost.Engine.Rendering.Material;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// Merges static renderers per material and per 32 m cell into few large meshes, so a whole
/// level costs a handful of draw calls and far cells can still be culled.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    private const float CellSize = 32f;
    private readonly List<StaticBatch> _batches = new();
    private readonly Dictionary<(EngineMaterial, int, int, bool), MeshBuilder> _open = new();
    private readonly MeshBuilder _scratch = new();

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>
    /// The scene's StaticVersion at the last Rebuild, or -1 before the first.
    /// </summary>
    public int Version { get; private set; } = -1;

    public int MergedRenderers { get; private set; }

    public void Rebuild(RenderScene scene, MeshLibrary meshes)
    {
        // Unloads the previous meshes and empties the very list Batches exposes, so batches must
        // not be kept across a rebuild.
        Clear();
        Version = scene.StaticVersion;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsStatic || !r.HasGeometry) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var center = r.WorldBounds.Center;
            // The bounds' centre alone picks the cell, so a batch may reach past its 32 m square.
            // Floor keeps negative cells apart: X = -1 gives cell -1, where a plain cast would
            // give 0 and merge it with X = 1.
            var key = (r.Material, (int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize), r.CastShadows);
            if (!_open.TryGetValue(key, out var b)) _open[key] = b = new MeshBuilder();
            var template = meshes.Template(r);
            // Flush empties the builder but leaves it in _open, so the same group goes on filling
            // it and may end up with several batches.
            if (b.VertexCount + template.VertexCount > GpuMesh.MaxVertices) Flush(key.Item1, key.Item4, b);
            if (template.VertexCount > GpuMesh.MaxVertices)
            {
                AppendLarge(template, m, key.Item1, key.Item4);
            }
            else b.Append(template, m);
            MergedRenderers++;
        }
        foreach (var (key, b) in _open)
            if (b.VertexCount > 0) Flush(key.Item1, key.Item4, b);
        _open.Clear();
    }

    // A single mesh past the 16-bit limit is cut into triangle runs that each fit.
    private void AppendLarge(MeshBuilder template, in Matrix4x4 m, EngineMaterial material, bool casts)
    {
        _scratch.Clear();
        var map = new Dictionary<int, int>();
        for (int t = 0; t < template.Indices.Count; t += 3)
        {
            // Room for three new vertices is checked before each triangle, so none is split
            // between meshes. The map goes too, since its indices point into the mesh just
            // flushed.
            if (_scratch.VertexCount + 3 > GpuMesh.MaxVertices) { Flush(material, casts, _scratch); map.Clear(); }
            for (int k = 0; k < 3; k++)
            {
                int src = template.Indices[t + k];
                if (!map.TryGetValue(src, out int dst))
                {
                    // Scale in the matrix changes a normal's length, so it is brought back to one.
                    var n = Vector3.Normalize(Vector3.TransformNormal(template.Normals[src], m));
                    dst = _scratch.AddVertex(Vector3.Transform(template.Positions[src], m), n, template.Uvs[src]);
                    map[src] = dst;
                }
                _scratch.Indices.Add(dst);
            }
        }
        if (_scratch.VertexCount > 0) Flush(material, casts, _scratch);
    }

    private void Flush(EngineMaterial material, bool casts, MeshBuilder b)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in b.Positions)
        {
            var q = RlSpace.Point(p);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        // The upload must come before the clear, because the caller reuses the same builder.
        _batches.Add(new StaticBatch { Mesh = GpuMesh.Upload(b), Material = material, Min = min, Max = max, CastShadows = casts });
        b.Clear();
    }

    public void Clear()
    {
        foreach (var batch in _batches) Raylib.UnloadMesh(batch.Mesh);
        _batches.Clear();
        MergedRenderers = 0;
    }

    public void Dispose() => Clear();
}
