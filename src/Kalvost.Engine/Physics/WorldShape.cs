/*
 * Describes where a collider sits in the world, in one value type that serves both boxes and round
 * shapes. Sphere, Capsule and Box each fill the fields their kind uses plus Center, the axes and
 * an axis-aligned Bounds, and Translate moves a finished shape without rebuilding it. The
 * remaining methods convert points and directions between world space and the frame formed by
 * Center and the three axes.
 */
using System.Numerics;

namespace Kalvost.Engine.Physics;

/// <summary>
/// A collider's shape in world space. A box is an oriented box; every other shape is a
/// "round" one: a segment core (a point for spheres) swept by a radius.
/// </summary>
internal struct WorldShape
{
    public bool IsBox;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    public Vector3 P0, P1;
    public float Radius;
    public Bounds Bounds;

    public static WorldShape Sphere(Vector3 center, float radius) => Capsule(center, center, radius);

    /// <summary>
    /// Expects a non-negative radius, since a negative one would turn Bounds inside out. Endpoints
    /// (0,0,0) and (0,2,0) with radius 0.5 give bounds from (-0.5,-0.5,-0.5) to (0.5,2.5,0.5).
    /// </summary>
    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            IsBox = false,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Bounds = new Bounds(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r),
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var h = Vector3.Abs(halfExtents);
        // Sums each rotated axis's reach along the world axes: half extents (1,1,1) turned 45°
        // about Z reach about 1.41 in X and Y, but 1 in Z.
        var e = Vector3.Abs(ax) * h.X + Vector3.Abs(ay) * h.Y + Vector3.Abs(az) * h.Z;
        return new WorldShape
        {
            IsBox = true,
            Center = center,
            P0 = center,
            P1 = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            HalfExtents = h,
            Bounds = new Bounds(center - e, center + e),
        };
    }

    public void Translate(Vector3 delta)
    {
        Center += delta;
        P0 += delta;
        P1 += delta;
        Bounds = Bounds.Translated(delta);
    }

    /// <summary>
    /// Dot products undo the rotation only while the axes are orthonormal, so Box needs a unit
    /// quaternion.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 LocalDirection(Vector3 d)
        => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 WorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
}
