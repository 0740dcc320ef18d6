/*
 * Compares AngleEdge.Inside with a plain angle calculation to show that both put a direction on
 * the same side of a half angle. ReferenceAngle supplies the expected angle in degrees and Check
 * compares the two answers for one direction. Directions come from fixed offsets around the edge
 * and from a seeded random set, and a separate table covers degenerate half angles.
 */
using System.Numerics;
using Kalvost.Game.AI;

namespace Kalvost.Game.Tests.AI;

public class AngleEdgeTests
{
    // The angle the cone used to take per target: atan2 of the cross and dot products.
    private static float ReferenceAngle(Vector3 a, Vector3 b)
        => MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b)) * 180f / MathF.PI;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(10f)]
    [InlineData(44.999f)]
    [InlineData(45f)]
    [InlineData(89.999f)]
    [InlineData(90f)]
    [InlineData(90.001f)]
    [InlineData(135f)]
    [InlineData(179.5f)]
    public void Agrees_with_the_angle_from_atan2_away_from_a_hair_of_the_edge(float half)
    {
        var edge = new AngleEdge(half);
        var rng = new Random(7);
        // The last forward has length 2, so Inside is also tried with a forward that is not
        // normalised.
        var forwards = new[] { Vector3.UnitZ, Vector3.Normalize(new Vector3(0.3f, -0.1f, 0.8f)), new Vector3(-2f, 0f, 0f) };
        foreach (var f in forwards)
        {
            var fn = Vector3.Normalize(f);
            // Unit length and perpendicular to fn, so fn·cos(a) + side·sin(a) below lies at
            // exactly the angle a from the forward, up to rounding.
            var side = Vector3.Normalize(Vector3.Cross(fn, Vector3.Normalize(new Vector3(0.2f, 1f, 0.1f))));
            // Directions at set angles around the edge, at ranges from centimetres to hundreds of metres.
            foreach (float off in new[] { -90f, -10f, -0.05f, -0.01f, 0.01f, 0.05f, 10f, 90f })
            {
                // The clamp keeps the angle in the 0 to 180 range: a half angle of 10 with an
                // offset of -90 becomes 0, straight ahead.
                float a = Math.Clamp(half + off, 0f, 180f) * MathF.PI / 180f;
                foreach (float range in new[] { 0.02f, 1f, 7.5f, 300f })
                {
                    var v = (fn * MathF.Cos(a) + side * MathF.Sin(a)) * range;
                    Check(edge, half, f, v);
                }
            }
            for (int i = 0; i < 2000; i++)
            {
                var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1) * (0.1f + 20f * rng.NextSingle());
                // Within 0.005 degrees of the edge, rounding alone may put the two methods on
                // different sides, so such samples are skipped.
                if (MathF.Abs(ReferenceAngle(fn, Vector3.Normalize(v)) - half) < 0.005f) continue;
                Check(edge, half, f, v);
            }
        }
    }

    private static void Check(AngleEdge edge, float half, Vector3 f, Vector3 v)
    {
        float reference = ReferenceAngle(Vector3.Normalize(f), Vector3.Normalize(v));
        // The comparison is strict: a direction exactly on the edge counts as outside.
        Assert.True((reference < half) == edge.Inside(f, v), $"half {half}: direction {v} at {reference} degrees");
    }

    /// <summary>
    /// Straight behind is 180 degrees, which is not below a half angle of 180 but is below 181. A
    /// slight sideways shift brings it under 180 and so inside. NaN, zero and negative half angles
    /// take in nothing here, not even straight ahead.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 1f, false)]
    [InlineData(0f, 0f, 1f, false)]
    [InlineData(-5f, 0f, 1f, false)]
    [InlineData(180f, 0f, -1f, false)]
    [InlineData(180f, 0.001f, -1f, true)]
    [InlineData(181f, 0f, -1f, true)]
    public void Degenerate_half_angles_take_in_what_the_angle_comparison_did(float half, float x, float z, bool inside)
    {
        Assert.Equal(inside, new AngleEdge(half).Inside(Vector3.UnitZ, new Vector3(x, 0f, z)));
    }
}
