/*
 * Keeps a box as its two corners and derives centre and half-size from them; transforming or
 * merging yields a new box.
 */
using System.Numerics;

namespace Kalvost.Engine.Rendering;

/// <summary>An axis-aligned box used for culling.</summary>
public readonly record struct RenderBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>The box around this box after a transform.</summary>
    public RenderBounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Each output axis sums one column's absolute entries times the half-sizes, so a 45° turn
        // about Z grows a unit cube's X half-size from 0.5 to about 0.71.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new RenderBounds(c - ex, c + ex);
    }

    public RenderBounds Encapsulate(RenderBounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
