using Kalvost.Engine.Rendering;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>CPU templates and GPU meshes of the primitive shapes and of code-made meshes, made once.</summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly MeshBuilder[] _templates = new MeshBuilder[(int)PrimitiveShape.Custom];
    private readonly Mesh[] _shapes = new Mesh[(int)PrimitiveShape.Custom];
    private readonly Dictionary<MeshData, (MeshBuilder Cpu, Mesh Gpu)> _custom = new(ReferenceEqualityComparer.Instance);

    public MeshLibrary()
    {
        for (int i = 0; i < _templates.Length; i++)
        {
            var b = new MeshBuilder();
            Primitives.Build((PrimitiveShape)i, b, 20);
            _templates[i] = b;
            _shapes[i] = GpuMesh.Upload(b);
        }
    }

    public MeshBuilder Template(MeshRenderer r) => r.Shape == PrimitiveShape.Custom ? Custom(r.Mesh!).Cpu : _templates[(int)r.Shape];

    public Mesh Gpu(MeshRenderer r) => r.Shape == PrimitiveShape.Custom ? Custom(r.Mesh!).Gpu : _shapes[(int)r.Shape];

    public Mesh Shape(PrimitiveShape s) => _shapes[(int)s];

    private (MeshBuilder Cpu, Mesh Gpu) Custom(MeshData data)
    {
        if (_custom.TryGetValue(data, out var entry)) return entry;
        var b = new MeshBuilder();
        Primitives.FromMeshData(data, b);
        // Meshes past the 16-bit index limit are still merged when static; dynamic ones are refused.
        var gpu = b.VertexCount <= GpuMesh.MaxVertices ? GpuMesh.Upload(b) : default;
        entry = (b, gpu);
        _custom[data] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var m in _shapes) Raylib.UnloadMesh(m);
        foreach (var e in _custom.Values)
            if (e.Gpu.VertexCount > 0) Raylib.UnloadMesh(e.Gpu);
        _custom.Clear();
    }
}
