/*
 * Checks transform poses, Euler conversion and the seeded random source. Transforms come from
 * objects in a headless world, whose log also shows when a bad value was refused. Poses are
 * compared by distance within a small tolerance, since composing rotations in floats is not exact.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Tests.Core;

public class TransformTests
{
    private readonly World _world = new HeadlessHost().World;

    /// <summary>
    /// A NaN in either vector makes the distance NaN, the comparison false and the check fail.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_pose_composes_parent_translation_rotation_and_scale()
    {
        var parent = _world.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathUtil.Euler(0, 90, 0); // forward turns to +X
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = _world.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale applies first, then rotation, then translation: (0, 0, 1) becomes (0, 0, 2), turns
        // to (2, 0, 0) and moves to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Reparenting_keeps_world_pose_when_asked()
    {
        var a = _world.CreateObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        var b = _world.CreateObject("b").Transform;
        b.Position = new Vector3(-5, 0, 0);
        b.Rotation = MathUtil.Euler(0, 45, 0);
        a.SetParent(b);
        // SetParent keeps the world pose by default, so the local pose has to absorb b's offset
        // and turn.
        Near(new Vector3(1, 2, 3), a.Position);
        a.SetParent(null, worldPositionStays: false);
        Assert.Throws<InvalidOperationException>(() => b.SetParent(b));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 120, 5)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.ToEuler(q);
        // Compares the rotations and not the angles, because different triples can describe one
        // rotation, such as 350 and -10 degrees.
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(back)) < 0.05f, $"{back}");
    }

    [Fact]
    public void Non_finite_values_are_rejected_with_a_log_line()
    {
        var t = _world.CreateObject("x").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.Position = new Vector3(float.NaN, 0, 0);
        t.Rotation = new Quaternion(float.PositiveInfinity, 0, 0, 1);
        // The whole vector is refused, not just its NaN component, so the earlier position stays.
        Near(new Vector3(1, 1, 1), t.Position);
        Assert.Equal(Quaternion.Identity, t.Rotation);
        Assert.True(_world.Log.Contains("non-finite"));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_version_changes_with_pose()
    {
        var t = _world.CreateObject("x").Transform;
        int v = t.Version;
        t.LookAt(new Vector3(0, 0, -10));
        Near(new Vector3(0, 0, -1), t.Forward);
        // Only a difference is checked; the test does not depend on how far the version moves.
        Assert.NotEqual(v, t.Version);
    }

    [Fact]
    public void Random_source_is_deterministic_per_seed_and_ranges_hold()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        var r = new RandomSource(1);
        for (int i = 0; i < 1000; i++)
        {
            int n = r.Range(0, 3);
            // The integer upper bound is exclusive, so Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // An empty range returns its lower bound and does not throw.
        Assert.Equal(5, r.Range(5, 5));
    }
}
