using Kalvost.Engine.Rendering;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>CPU templates and GPU meshes of the primitive shapes and of code-made meshes, made once.</summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly MeshBuilder[] _templates = new MeshBuilder[(int)PrimitiveShape.Custom];
    private readonly Mesh[] _shapes = new Mesh[(int)PrimitiveShape.Custom];
    private readonly Dictionary<MeshData, CustomMesh> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _stale = new();
    private int _frame;

    /// <summary>Frames a code-made mesh may go undrawn before its GPU copy is freed.</summary>
    public const int EvictAfterFrames = 120;

    public int CustomCount => _custom.Count;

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

    private CustomMesh Custom(MeshData data)
    {
        if (_custom.TryGetValue(data, out var entry))
        {
            entry.Used = _frame;
            if (entry.Version != data.Version) Refresh(data, entry);
            return entry;
        }
        var b = new MeshBuilder();
        Primitives.FromMeshData(data, b);
        Mesh gpu;
        if (data.IsDynamic)
        {
            // Buffers sized for the capacity, rewritten in place when the contents change.
            gpu = data.VertexCapacity <= GpuMesh.MaxVertices ? GpuMesh.UploadDynamic(b, data.VertexCapacity, data.IndexCapacity) : default;
        }
        else
        {
            // Meshes past the 16-bit index limit are still merged when static; moving ones are refused.
            gpu = b.VertexCount is > 0 and <= GpuMesh.MaxVertices ? GpuMesh.Upload(b) : default;
        }
        entry = new CustomMesh(b, gpu, data.Version, _frame);
        _custom[data] = entry;
        return entry;
    }

    private void Refresh(MeshData data, CustomMesh entry)
    {
        entry.Version = data.Version;
        entry.Cpu.Clear();
        Primitives.FromMeshData(data, entry.Cpu);
        if (entry.Gpu.VaoId == 0) return; // too large to draw as a moving object; reported by the renderer
        var gpu = entry.Gpu;
        GpuMesh.Update(ref gpu, entry.Cpu, data.VertexCapacity, data.IndexCapacity);
        entry.Gpu = gpu;
    }

    /// <summary>Ends a frame; now and then frees the meshes nothing has drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0) return;
        foreach (var (data, e) in _custom)
            if (_frame - e.Used > EvictAfterFrames) _stale.Add(data);
        foreach (var data in _stale)
        {
            var e = _custom[data];
            if (e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
            _custom.Remove(data);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var m in _shapes) Raylib.UnloadMesh(m);
        foreach (var e in _custom.Values)
            if (e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
        _custom.Clear();
    }
}
