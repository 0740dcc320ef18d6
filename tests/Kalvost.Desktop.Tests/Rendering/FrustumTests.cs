using System.Numerics;
using Kalvost.Desktop.Rendering;
using Raylib_cs;

namespace Kalvost.Desktop.Tests.Rendering;

public class FrustumTests
{
    private static Frustum Looking(Vector3 eye, Vector3 target)
    {
        var view = Raymath.MatrixLookAt(eye, target, Vector3.UnitY);
        var proj = Raymath.MatrixPerspective(60 * MathF.PI / 180, 16 / 9.0, 0.1, 100);
        var f = new Frustum();
        f.Set(Raymath.MatrixMultiply(view, proj));
        return f;
    }

    [Theory]
    [InlineData(0, 0, 10, true)]     // straight ahead
    [InlineData(0, 0, -10, false)]   // behind
    [InlineData(0, 0, 150, false)]   // beyond the far plane
    [InlineData(40, 0, 10, false)]   // far off to the side
    [InlineData(6, 0, 10, true)]     // near the edge but inside
    [InlineData(0, 30, 10, false)]   // above
    public void Boxes_AreKeptOrCulled(float x, float y, float z, bool visible)
    {
        var f = Looking(Vector3.Zero, new Vector3(0, 0, 1));
        var c = new Vector3(x, y, z);
        Assert.Equal(visible, f.Intersects(c - new Vector3(0.5f), c + new Vector3(0.5f)));
    }

    [Fact]
    public void ABoxAroundTheCamera_IsVisible()
    {
        var f = Looking(new Vector3(3, 2, 1), new Vector3(3, 2, 5));
        Assert.True(f.Intersects(new Vector3(-50), new Vector3(50)));
    }

    [Fact]
    public void MirroredWorldPoints_KeepPlusXOnTheRight()
    {
        // Raylib camera at the origin looking along +Z with +Y up: world +X (mirrored to -X) must land right of centre.
        var view = Raymath.MatrixLookAt(Vector3.Zero, new Vector3(0, 0, 1), Vector3.UnitY);
        var proj = Raymath.MatrixPerspective(1.0, 1.0, 0.1, 100);
        var vp = Raymath.MatrixMultiply(view, proj);
        var p = RlSpace.Point(new Vector3(1, 0, 5));
        // Raylib matrices are column-major maths in System.Numerics fields: clip = M * p.
        float clipX = vp.M11 * p.X + vp.M12 * p.Y + vp.M13 * p.Z + vp.M14;
        float clipW = vp.M41 * p.X + vp.M42 * p.Y + vp.M43 * p.Z + vp.M44;
        Assert.True(clipX / clipW > 0);
    }
}
