using System.Numerics;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>One merged mesh of static geometry sharing a material within one grid cell.</summary>
internal sealed class StaticBatch
{
    public required Mesh Mesh { get; init; }
    public required Kalvost.Engine.Rendering.Material Material { get; init; }

    /// <summary>Bounds in raylib space.</summary>
    public required Vector3 Min { get; init; }

    public required Vector3 Max { get; init; }

    public required bool CastShadows { get; init; }
}
