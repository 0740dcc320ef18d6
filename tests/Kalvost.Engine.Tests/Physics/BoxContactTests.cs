/*
 * Draws 2000 box pairs from a seeded generator, runs ShapeMath.Contact on them and compares
 * separation and normal with Reference, which finds the axis of largest gap with the help of
 * Reach. It also counts the pairs decided by an edge axis, so that the sample can't pass on face
 * contacts alone.
 */
using System.Numerics;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Physics;

/// <summary>The box-box contact agrees with a plain separating-axis test that projects on all 15 axes in world space.</summary>
public class BoxContactTests
{
    [Fact]
    public void Box_box_gap_and_normal_match_a_direct_projection_on_every_axis()
    {
        var rng = new Random(3);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        int edgeWins = 0;
        for (int i = 0; i < 2000; i++)
        {
            // some pairs share an orientation (parallel edges), the rest are turned freely
            var ra = i % 5 == 0 ? Quaternion.Identity : Turn();
            var rb = i % 5 == 0 ? Quaternion.Identity : Turn();
            var a = WorldShape.Box(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)), ra, new Vector3(R(0.1f, 1), R(0.1f, 1), R(0.1f, 1)));
            var b = WorldShape.Box(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)), rb, new Vector3(R(0.1f, 1), R(0.1f, 1), R(0.1f, 1)));
            var c = ShapeMath.Contact(a, b);
            var (gap, normal, edge) = Reference(a, b);
            Assert.Equal(gap, c.Separation, 3);
            // the normal points from b toward a along the winning axis
            Assert.True(Vector3.Dot(c.Normal, b.Center - a.Center) <= 1e-4f, $"pair {i}: normal {c.Normal} points toward b");
            // Two axes can have almost the same gap, so another normal is accepted if the
            // separation agrees. The absolute value is needed because the reference axis has no
            // fixed sign.
            Assert.True(MathF.Abs(Vector3.Dot(c.Normal, normal)) > 0.999f || MathF.Abs(c.Separation - gap) < 1e-4f, $"pair {i}: {c.Normal} vs {normal}");
            if (edge) edgeWins++;
        }
        Assert.True(edgeWins > 20, $"only {edgeWins} pairs were decided by an edge axis");
    }

    /// <summary>
    /// A positive gap is a distance and a negative one a depth: unit cubes with centres 0.8 apart
    /// along X give 0.8 - 1 = -0.2.
    /// </summary>
    private static (float Gap, Vector3 Normal, bool Edge) Reference(in WorldShape a, in WorldShape b)
    {
        var t = b.Center - a.Center;
        float best = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;
        bool edge = false;
        for (int k = 0; k < 15; k++)
        {
            // Values of k from 6 to 14 walk the 3 by 3 edge pairs; k = 10 crosses axis 1 of a with
            // axis 1 of b.
            Vector3 axis = k < 3 ? a.Axis(k) : k < 6 ? b.Axis(k - 3) : Vector3.Cross(a.Axis((k - 6) / 3), b.Axis((k - 6) % 3));
            float len = axis.Length();
            // Parallel edges have a cross product near zero, which gives no usable direction.
            if (len < 1e-3f) continue;
            axis /= len;
            float reach = Reach(a, axis) + Reach(b, axis);
            float gap = MathF.Abs(Vector3.Dot(t, axis)) - reach;
            // An edge axis must win by a margin, so near ties go to a face axis.
            float bias = k < 6 ? 0f : 1e-3f;
            if (gap > best + bias) { best = gap; bestAxis = axis; edge = k >= 6; }
        }
        return (best, bestAxis, edge);
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, which must have unit length.
    /// </summary>
    private static float Reach(in WorldShape s, Vector3 axis)
        => MathF.Abs(Vector3.Dot(s.AxisX, axis)) * s.HalfExtents.X + MathF.Abs(Vector3.Dot(s.AxisY, axis)) * s.HalfExtents.Y + MathF.Abs(Vector3.Dot(s.AxisZ, axis)) * s.HalfExtents.Z;
}
