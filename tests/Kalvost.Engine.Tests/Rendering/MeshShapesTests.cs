/*
 * Checks the generated shapes by their counts, bounds and vertex positions: terrain, walls, view
 * cones and door leaves. The expected numbers follow from the sizes passed in.
 */
using System.Numerics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Engine.Tests.Rendering;

public class MeshShapesTests
{
    [Fact]
    public void Terrain_FollowsTheHeightFunction_AndReplacesNaN()
    {
        // Four cells a side give 5 x 5 = 25 vertices and 4 x 4 x 2 = 32 triangles. X runs from -5
        // to 5, so the lowest height is -2.5, and vertex 4, at X = 5, gets NaN and must become 0.
        var t = MeshShapes.TerrainPatch("Hill", 10f, 4, (x, z) => x > 4.9f ? float.NaN : x * 0.5f);
        Assert.Equal(25, t.VertexCount);
        Assert.Equal(32, t.TriangleCount);
        Assert.Equal(-2.5f, t.Bounds.Min.Y, 3);
        Assert.Equal(0f, t.Positions[4].Y);
        // Upward-facing: computed normals point up on a gentle slope.
        Assert.True(t.Normals[12].Y > 0.8f);
    }

    [Fact]
    public void WallWithDoor_LeavesTheDoorwayOpen()
    {
        var solid = MeshShapes.Wall("W", 6f, 3f, 0.3f);
        var door = MeshShapes.Wall("D", 6f, 3f, 0.3f, doorWidth: 1.2f, doorHeight: 2.2f);
        Assert.Equal(12, solid.TriangleCount);
        Assert.Equal(36, door.TriangleCount);
        Assert.Equal(new Vector3(-3f, 0f, -0.15f), door.Bounds.Min);
        Assert.Equal(new Vector3(3f, 3f, 0.15f), door.Bounds.Max);
        // No vertex of the doorway's lower part lies in its opening.
        foreach (var p in door.Positions)
            Assert.False(MathF.Abs(p.X) < 0.59f && p.Y < 2.19f, $"vertex {p} is inside the doorway");
    }

    [Fact]
    public void ViewCone_SpansItsAngleAndRange()
    {
        var cone = MeshShapes.ViewCone("Cone", 90f, 8f, 8);
        Assert.Equal(8, cone.TriangleCount);
        Assert.Equal(8f, cone.Bounds.Max.Z, 3);
        // A 90 degree cone opens 45 degrees to each side of Z, giving a half-width of about 5.66.
        Assert.Equal(8f * MathF.Sin(MathF.PI / 4), cone.Bounds.Max.X, 3);
        Assert.Equal(-cone.Bounds.Max.X, cone.Bounds.Min.X, 3);
    }

    /// <summary>
    /// Rows give range first and angle second, the reverse of the call. An angle of 400 exceeds a
    /// full circle.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 400f)]
    public void BadSizes_AreRefused(float range, float angle)
        => Assert.Throws<ArgumentException>(() => MeshShapes.ViewCone("Bad", angle, range));

    [Fact]
    public void Door_IsHingedAtTheOrigin()
    {
        var d = MeshShapes.DoorLeaf("Door", 1f, 2f);
        Assert.Equal(0f, d.Bounds.Min.X, 3);
        Assert.Equal(1f, d.Bounds.Max.X, 3);
    }
}
