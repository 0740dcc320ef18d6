using System.Numerics;

namespace Kalvost.Desktop.Rendering;

/// <summary>Six planes of a view-projection (raylib layout, column vectors), for box-in-view tests.</summary>
internal struct Frustum
{
    private Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    /// <summary>Planes from a raylib matrix (translation in M14/M24/M34).</summary>
    public void Set(in Matrix4x4 m)
    {
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        _p0 = r3 + r0;
        _p1 = r3 - r0;
        _p2 = r3 + r1;
        _p3 = r3 - r1;
        _p4 = r3 + r2;
        _p5 = r3 - r2;
    }

    /// <summary>False only when the box is entirely outside one plane.</summary>
    public readonly bool Intersects(Vector3 min, Vector3 max)
        => Inside(_p0, min, max) && Inside(_p1, min, max) && Inside(_p2, min, max)
        && Inside(_p3, min, max) && Inside(_p4, min, max) && Inside(_p5, min, max);

    private static bool Inside(Vector4 p, Vector3 min, Vector3 max)
    {
        var v = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
        return p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W >= 0;
    }
}
