using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Navigation;

/// <summary>An oriented box for baking and carving: centre, full size and rotation (a tilted box makes a ramp).</summary>
public readonly record struct NavBox(Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    public NavBox(Vector3 center, Vector3 size) : this(center, size, Quaternion.Identity) { }

    public Vector3 HalfExtents => Size * 0.5f;

    public bool IsValid => MathUtil.IsFinite(Center) && MathUtil.IsFinite(Size) && MathUtil.IsFinite(Rotation)
        && Size.X > 0f && Size.Y > 0f && Size.Z > 0f && Rotation.LengthSquared() > 1e-6f;

    /// <summary>World-space bounds of the box.</summary>
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        var h = HalfExtents;
        var q = Quaternion.Normalize(Rotation);
        var ax = Vector3.Transform(new Vector3(h.X, 0, 0), q);
        var ay = Vector3.Transform(new Vector3(0, h.Y, 0), q);
        var az = Vector3.Transform(new Vector3(0, 0, h.Z), q);
        var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        min = Center - e;
        max = Center + e;
    }

    /// <summary>Distance from a point to the box (0 inside).</summary>
    public float DistanceTo(Vector3 point)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Conjugate(Quaternion.Normalize(Rotation)));
        var h = HalfExtents;
        var d = Vector3.Max(Vector3.Abs(local) - h, Vector3.Zero);
        return d.Length();
    }

    /// <summary>
    /// Distance from a vertical segment (x, y0..y1, z) to the box, sampled finely along the segment; infinite when the
    /// box lies wholly above or below the segment (so a kerb under the step height or a high beam never blocks).
    /// </summary>
    public float DistanceToVertical(float x, float z, float y0, float y1)
    {
        GetBounds(out var bmin, out var bmax);
        if (bmax.Y <= y0 || bmin.Y >= y1) return float.PositiveInfinity;
        y0 = MathF.Max(y0, bmin.Y);
        y1 = MathF.Min(y1, bmax.Y);
        float len = y1 - y0;
        int n = len <= 0f ? 1 : Math.Min(64, (int)MathF.Ceiling(len / 0.1f) + 1);
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            float y = n == 1 ? y0 : y0 + len * i / (n - 1);
            float d = DistanceTo(new Vector3(x, y, z));
            if (d < best) best = d;
            if (best <= 0f) break;
        }
        return best;
    }

    /// <summary>Top surface under a vertical line: a ray cast straight down against the box.</summary>
    public bool TopAt(float x, float z, out float y, out Vector3 normal)
    {
        var q = Quaternion.Normalize(Rotation);
        var inv = Quaternion.Conjugate(q);
        GetBounds(out _, out var max);
        var origin = Vector3.Transform(new Vector3(x, max.Y + 1f, z) - Center, inv);
        var dir = Vector3.Transform(-Vector3.UnitY, inv);
        var h = HalfExtents;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int a = 0; a < 3; a++)
        {
            float o = a == 0 ? origin.X : a == 1 ? origin.Y : origin.Z;
            float d = a == 0 ? dir.X : a == 1 ? dir.Y : dir.Z;
            float e = a == 0 ? h.X : a == 1 ? h.Y : h.Z;
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < -e || o > e) { y = 0; normal = default; return false; }
                continue;
            }
            float t1 = (-e - o) / d, t2 = (e - o) / d;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = a; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { y = 0; normal = default; return false; }
        }
        if (axis < 0 || tMax < 0f) { y = 0; normal = default; return false; }
        y = max.Y + 1f - tMin;
        var localNormal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(localNormal, q);
        return true;
    }
}
