/*
 * Keeps a box as two corners and answers containment, overlap and nearest-point queries by
 * comparing them axis by axis. Operations that change a box return a new one through the
 * constructor, which sorts the corners, so Min stays at or below Max on each axis unless a
 * component is NaN. Contains, Intersects and ClosestPoint rely on that order without checking it.
 */
using System.Numerics;

namespace Kalvost.Engine.Physics;

/// <summary>An axis-aligned box in world space, given by its minimum and maximum corners.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 min, Vector3 max)
    {
        // Sorted per component, so (3, 0, 0) and (1, 2, 0) give min (1, 0, 0) and max (3, 2, 0).
        Min = Vector3.Min(min, max);
        Max = Vector3.Max(min, max);
    }

    public static Bounds FromCenterSize(Vector3 center, Vector3 size)
    {
        var half = Vector3.Abs(size) * 0.5f;
        return new Bounds(center - half, center + half);
    }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool IsFinite => Mathematics.MathUtil.IsFinite(Min) && Mathematics.MathUtil.IsFinite(Max);

    /// <summary>Inclusive: a point on a face is inside.</summary>
    public bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Inclusive: boxes that share a face intersect.</summary>
    public bool Intersects(in Bounds other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>
    /// A negative amount shrinks the box, but past half the size the corners cross and get sorted
    /// again: -1 to 1 expanded by -3 becomes -2 to 2, not empty.
    /// </summary>
    public Bounds Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    public Bounds Encapsulate(in Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public Bounds Translated(Vector3 delta) => new(Min + delta, Max + delta);

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public bool Equals(Bounds other) => Min == other.Min && Max == other.Max;

    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override string ToString() => $"Bounds(min {Min}, max {Max})";
}
