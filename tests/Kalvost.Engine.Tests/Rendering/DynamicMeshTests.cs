/*
 * Checks dynamic meshes, whose capacities are set by CreateDynamic and whose contents are refilled
 * by SetData. A successful refill replaces vertices and indices, brings normals and bounds up to
 * date and raises Version by one; a refused one leaves the previous contents and version. Most
 * cases use a flat unit quad, and the last tests cover meshes that are not dynamic and capacities
 * that are not allowed.
 */
using System.Numerics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Engine.Tests.Rendering;

public class DynamicMeshTests
{
    private static readonly Vector3[] Quad = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];
    /// <summary>
    /// Two triangles over four corners make six indices, which exactly fills the meshes created
    /// below with capacities 4 and 6.
    /// </summary>
    private static readonly int[] QuadIndices = [0, 2, 1, 0, 3, 2];

    [Fact]
    public void SetData_RewritesContentsInPlace_AndBumpsVersion()
    {
        var mesh = MeshData.CreateDynamic("Fan", 8, 12);
        Assert.True(mesh.IsDynamic);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.Version);

        mesh.SetData(Quad, QuadIndices);
        Assert.Equal(1, mesh.Version);
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(new Vector3(0, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 0, 1), mesh.Bounds.Max);
        // The quad lies flat, so its normals run along Y; taking the absolute value leaves the
        // winding direction out of the test.
        foreach (var n in mesh.Normals) Assert.Equal(1f, MathF.Abs(n.Y), 4);
        Assert.Equal(4, mesh.Uvs.Length);

        // A smaller, upright triangle: counts shrink, normals turn, bounds follow, capacity stays.
        mesh.SetData([new(0, 0, 2), new(2, 0, 2), new(0, 3, 2)], [0, 1, 2]);
        Assert.Equal(2, mesh.Version);
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(1, mesh.TriangleCount);
        // The quad's corners lay at Z 0 and 1, so a minimum Z of 2 shows that leftover vertices
        // are not counted.
        Assert.Equal(new Vector3(0, 0, 2), mesh.Bounds.Min);
        Assert.Equal(new Vector3(2, 3, 2), mesh.Bounds.Max);
        foreach (var n in mesh.Normals) Assert.Equal(1f, MathF.Abs(n.Z), 4);
        Assert.Equal(8, mesh.VertexCapacity);
        Assert.Equal(12, mesh.IndexCapacity);
    }

    [Fact]
    public void SetData_WithEmptySpans_ClearsTheMesh_AndARendererHasNothingToDraw()
    {
        var host = new Kalvost.Engine.Hosting.HeadlessHost();
        var mesh = MeshData.CreateDynamic("Fan", 4, 6);
        mesh.SetData(Quad, QuadIndices);
        var r = host.World.CreateObject("Cone").AddComponent<MeshRenderer>(m => m.Mesh = mesh);
        Assert.True(r.HasGeometry);
        // Empty data is a valid refill, so it raises the version to 2. The renderer holds the same
        // mesh and loses its geometry without being told.
        mesh.SetData([], []);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(2, mesh.Version);
        Assert.False(r.HasGeometry);
    }

    [Fact]
    public void SetData_DoesNotAllocate()
    {
        var mesh = MeshData.CreateDynamic("Fan", 4, 6);
        // The first fill stays outside the measurement, so one-time allocations do not count.
        mesh.SetData(Quad, QuadIndices);
        // The counter is per thread, so tests running in parallel on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) mesh.SetData(Quad, QuadIndices);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Each row breaks a rule of a mesh with capacities 4 and 6. Nine indices are still a multiple
    /// of 3 and in range, so only the capacity check can refuse them; indices 4 and -1 lie just
    /// either side of the valid 0 to 3.
    /// </summary>
    public static TheoryData<string, Vector3[], int[], string> BadData => new()
    {
        { "too many vertices", [.. Quad, Vector3.One], [0, 1, 2], "at most 4 vertices" },
        { "too many indices", Quad, [0, 1, 2, 0, 2, 3, 0, 3, 1], "at most 6 indices" },
        { "index count", Quad, [0, 1], "multiple of 3" },
        { "index range", Quad, [0, 1, 4], "index 4 outside" },
        { "negative index", Quad, [0, -1, 2], "index -1 outside" },
        { "NaN vertex", [new(float.NaN, 0, 0), Vector3.UnitX, Vector3.UnitZ], [0, 1, 2], "non-finite" },
        { "indices without vertices", [], [0, 0, 0], "no vertices" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void SetData_RefusesBadInput_AndKeepsTheLastContents(string why, Vector3[] positions, int[] indices, string message)
    {
        var mesh = MeshData.CreateDynamic("Fan", 4, 6);
        mesh.SetData(Quad, QuadIndices);
        var ex = Assert.Throws<ArgumentException>(() => mesh.SetData(positions, indices));
        Assert.Contains("Fan", ex.Message);
        Assert.Contains(message, ex.Message);
        // Still 1 from the good fill: a refusal must neither raise the version nor leave
        // half-written contents.
        Assert.Equal(1, mesh.Version);
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(QuadIndices, mesh.Indices.ToArray());
        Assert.Equal(Quad, mesh.Positions.ToArray());
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void SetData_OnAnImmutableMesh_IsRefused()
    {
        var mesh = MeshData.Create("Quad", Quad, QuadIndices);
        Assert.False(mesh.IsDynamic);
        // A mesh made by Create has exactly the capacity its vertices need.
        Assert.Equal(4, mesh.VertexCapacity);
        var ex = Assert.Throws<InvalidOperationException>(() => mesh.SetData(Quad, QuadIndices));
        Assert.Contains("Quad", ex.Message);
        Assert.Equal(0, mesh.Version);
    }

    /// <summary>
    /// Seven indices cannot form whole triangles. ThrowsAny also accepts subclasses such as
    /// ArgumentOutOfRangeException.
    /// </summary>
    [Theory]
    [InlineData("", 4, 6)]
    [InlineData("Fan", 0, 6)]
    [InlineData("Fan", 4, 0)]
    [InlineData("Fan", 4, 7)]
    public void CreateDynamic_RefusesBadCapacities(string name, int vertices, int indices)
        => Assert.ThrowsAny<ArgumentException>(() => MeshData.CreateDynamic(name, vertices, indices));
}
