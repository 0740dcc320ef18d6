using System.Numerics;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>Moving renderers sharing a mesh and a material this frame (raylib-layout transforms), kept between frames.</summary>
internal sealed class InstanceGroup(Mesh mesh, Kalvost.Engine.Rendering.Material material)
{
    /// <summary>Refreshed on each use: a dynamic mesh keeps its buffers but changes its counts.</summary>
    public Mesh Mesh { get; set; } = mesh;

    public Kalvost.Engine.Rendering.Material Material { get; } = material;

    public List<Matrix4x4> Transforms { get; } = new();

    /// <summary>The box around this frame's instances (raylib space), for the lights and shadows they need.</summary>
    public Vector3 Min { get; set; }

    public Vector3 Max { get; set; }
}
