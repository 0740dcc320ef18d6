/*
 * Checks how a character pose stores its clip, cross-fade and limb goals, and how it replaces bad
 * input instead of throwing. Each test fills a fresh pose through its setters and reads the stored
 * values back.
 */
using System.Numerics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Engine.Tests.Rendering;

public class CharacterPoseTests
{
    [Fact]
    public void Set_ClearsTheCrossFade()
    {
        var p = new CharacterPose();
        p.SetBlend("run", 0.2f, 0.5f);
        // A normalized time above 1 is kept as given, neither clamped nor wrapped.
        p.Set("walk", 1.25f);
        Assert.Equal(("walk", 1.25f), (p.PoseName, p.NormalizedTime));
        Assert.Null(p.NextPoseName);
        Assert.Equal(0f, p.BlendWeight);
    }

    /// <summary>
    /// The two fallbacks are independent: an empty name becomes idle but keeps its time, and a
    /// non-finite time becomes 0 but keeps its name.
    /// </summary>
    [Theory]
    [InlineData("", 0.3f, "idle", 0.3f)]
    [InlineData("attack1", float.NaN, "attack1", 0f)]
    [InlineData("death", float.PositiveInfinity, "death", 0f)]
    public void Set_FallsBackOnBadInput(string name, float t, string expectedName, float expectedTime)
    {
        var p = new CharacterPose();
        p.Set(name, t);
        Assert.Equal((expectedName, expectedTime), (p.PoseName, p.NormalizedTime));
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void BlendWeight_IsClamped(float weight, float expected)
    {
        var p = new CharacterPose();
        p.SetBlend("run", 0f, weight);
        Assert.Equal(expected, p.BlendWeight);
    }

    [Fact]
    public void Goals_AreClamped_AndNonFiniteGoalsDropped()
    {
        var p = new CharacterPose();
        p.SetGoal(IkLimb.RightHand, new Vector3(1, 2, 3), Quaternion.Identity, 5f, -1f);
        var g = p.GetGoal(IkLimb.RightHand);
        Assert.Equal((1f, 0f), (g.PositionWeight, g.RotationWeight));
        Assert.True(g.IsActive);
        // The limb still has an active goal here, so the check shows that a NaN goal switches it
        // off rather than leaving the earlier one in force.
        p.SetGoal(IkLimb.RightHand, new Vector3(float.NaN, 0, 0), Quaternion.Identity, 1f);
        Assert.False(p.GetGoal(IkLimb.RightHand).IsActive);
        p.SetGoal(IkLimb.LeftFoot, Vector3.Zero, Quaternion.Identity, 1f);
        p.ClearGoals();
        Assert.False(p.GetGoal(IkLimb.LeftFoot).IsActive);
    }
}
