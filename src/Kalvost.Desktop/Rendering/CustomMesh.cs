using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>The CPU template and GPU copy of one code-made mesh, with the mesh version they hold and the frame it was last drawn.</summary>
internal sealed class CustomMesh(MeshBuilder cpu, Mesh gpu, int version, int used)
{
    public MeshBuilder Cpu { get; } = cpu;

    public Mesh Gpu { get; set; } = gpu;

    public int Version { get; set; } = version;

    public int Used { get; set; } = used;
}
