/*
 * Checks how Create builds a mesh from positions and indices, and how a renderer uses the result.
 * Create works out normals, texture coordinates and bounds, and refuses bad input with an
 * ArgumentException that names the mesh. A renderer given a mesh then takes its local bounds from
 * it.
 */
using System.Numerics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Engine.Tests.Rendering;

public class MeshDataTests
{
    private static readonly Vector3[] Quad = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];

    [Fact]
    public void Create_ComputesNormalsAndBounds()
    {
        var mesh = MeshData.Create("Quad", Quad, [0, 2, 1, 0, 3, 2]);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(new Vector3(0, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 0, 1), mesh.Bounds.Max);
        foreach (var n in mesh.Normals) Assert.Equal(1f, MathF.Abs(n.Y), 4);
        Assert.Equal(4, mesh.Uvs.Length);
    }

    /// <summary>
    /// Each row breaks one rule. Four positions with a single normal fail on the count, while the
    /// last row has matching counts and fails on its infinite component.
    /// </summary>
    public static TheoryData<string, Vector3[], int[], Vector3[]> BadMeshes => new()
    {
        { "no vertices", [], [0, 1, 2], [] },
        { "index count", Quad, [0, 1], [] },
        { "index range", Quad, [0, 1, 4], [] },
        { "negative index", Quad, [0, -1, 2], [] },
        { "NaN vertex", [new(float.NaN, 0, 0), new(1, 0, 0), new(0, 0, 1)], [0, 1, 2], [] },
        { "normal count", Quad, [0, 1, 2], [Vector3.UnitY] },
        { "infinite normal", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2], [Vector3.UnitY, new(float.PositiveInfinity, 0, 0), Vector3.UnitY] },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void Create_RefusesBadInput(string why, Vector3[] positions, int[] indices, Vector3[] normals)
    {
        var ex = Assert.Throws<ArgumentException>(() => MeshData.Create("Bad", positions, indices, normals));
        Assert.Contains("Bad", ex.Message);
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void Renderer_WithMesh_IsCustom_AndUsesMeshBounds()
    {
        var host = new Kalvost.Engine.Hosting.HeadlessHost();
        var r = host.World.CreateObject("Wall").AddComponent<MeshRenderer>();
        Assert.True(r.HasGeometry);
        r.Shape = PrimitiveShape.Custom;
        // A new renderer has a built-in shape to draw, but Custom without a mesh leaves it
        // nothing.
        Assert.False(r.HasGeometry);
        r.Mesh = MeshData.Create("Quad", Quad, [0, 2, 1]);
        Assert.Equal(PrimitiveShape.Custom, r.Shape);
        // The one triangle uses corners 0, 2 and 1, which already reach the quad's far corner.
        Assert.Equal(new Vector3(1, 0, 1), r.LocalBounds.Max);
    }
}
