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

    /// <summary>The point lights (a mask of the frame's) that reach any of this frame's instances.</summary>
    public int Lights { get; set; }
}
