/*
 * Tests the path from a pose name to the joints of a body. PoseLibrary resolves a name to a
 * PoseKind and samples its angles; HumanoidPoser combines them with a HumanoidSkeleton's
 * proportions, cross-fades and hand goals, and leaves one matrix per bone in Model. Those matrices
 * are in character space even when Pose gets a world matrix, which matters when comparing with
 * goals given in world space. The tests read joint positions from Model after calling Pose.
 */
using System.Numerics;
using Kalvost.Desktop.Rendering.Characters;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Game.Content;

namespace Kalvost.Desktop.Tests.Rendering;

public class HumanoidPoserTests
{
    /// <summary>
    /// New for each test, as xUnit creates an instance per test, so message counts start from zero.
    /// </summary>
    private readonly EngineLog _log = new();

    private HumanoidPoser Poser() => new(new PoseLibrary(_log));

    public static TheoryData<string> AllPoses()
    {
        var data = new TheoryData<string>();
        foreach (var name in PoseNames.Drawn) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPoses))]
    public void EveryPose_GivesFiniteBones_AboveTheGround_AtAnyTime(string name)
    {
        var kind = new PoseLibrary(_log).Resolve(name);
        var sk = new HumanoidSkeleton(CharacterPresets.Player);
        var sample = new PoseSample();
        foreach (float t in new[] { 0f, 0.25f, 0.5f, 1f, 2.7f })
        {
            // Looks at the raw angles first, then at the finished joints below, so a failure shows
            // whether the pose data or the posing went wrong.
            PoseLibrary.Sample(kind, t, sample);
            foreach (var a in sample.Angles) Assert.True(MathUtil.IsFinite(a));
            var pose = new CharacterPose();
            pose.Set(name, t);
            var poser = Poser();
            poser.Pose(sk, pose, Matrix4x4.Identity);
            foreach (var m in poser.Model)
            {
                Assert.True(MathUtil.IsFinite(m.Translation));
                // A joint may dip up to 30 cm below the ground before it counts as sinking.
                Assert.True(m.Translation.Y > -0.3f, $"{kind} at {t}: a joint sinks to {m.Translation.Y:F2} m");
            }
        }
    }

    [Fact]
    public void Every_drawn_pose_name_has_its_own_pose_and_every_pose_a_name()
    {
        var lib = new PoseLibrary(_log);
        var kinds = PoseNames.Drawn.Select(lib.Resolve).ToList();
        // Unknown names fall back to Idle, so without this count a misspelt name could pass for a
        // real idle pose.
        Assert.Equal(0, _log.Count("Unknown pose"));
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        // Sorting both sides makes this a comparison of sets: a PoseKind without a drawn name
        // fails here.
        Assert.Equal(Enum.GetValues<PoseKind>().OrderBy(k => k), kinds.OrderBy(k => k));
    }

    [Theory]
    [InlineData("moonwalk")]
    [InlineData("ATTACK2")]      // names are exact
    [InlineData("hit")]          // no aliases
    [InlineData(PoseNames.Locomotion)] // resolved by the bridge, never drawn
    public void UnknownPose_IsIdle_LoggedOncePerName(string name)
    {
        var lib = new PoseLibrary(_log);
        Assert.Equal(PoseKind.Idle, lib.Resolve(name));
        Assert.Equal(PoseKind.Idle, lib.Resolve(name));
        // Counts the messages that quote this name: two lookups must leave one line, or a wrong
        // name used every frame would flood the log.
        Assert.Equal(1, _log.Count($"'{name}'"));
        // The exact spellings still resolve on the same library, so a miss leaves the valid names
        // working.
        Assert.Equal(PoseKind.Attack2, lib.Resolve(PoseNames.Attack2));
        Assert.Equal(PoseKind.HitLight, lib.Resolve(PoseNames.HitLight));
    }

    [Fact]
    public void Idle_StandsUpright_HeadAboveFeet_FacingForward()
    {
        var sk = new HumanoidSkeleton(CharacterPresets.Player);
        var poser = Poser();
        poser.Pose(sk, new CharacterPose(), Matrix4x4.Identity);
        var head = poser.Model[(int)HumanoidBone.Head].Translation;
        var footL = poser.Model[(int)HumanoidBone.FootL].Translation;
        var footR = poser.Model[(int)HumanoidBone.FootR].Translation;
        Assert.InRange(head.Y, 1.45f, 1.75f);
        Assert.InRange(footL.Y, -0.05f, 0.12f);
        // The character faces +Z with +Y up, which puts its left side on -X.
        Assert.True(footL.X < 0 && footR.X > 0, "left foot on -X, right on +X");
    }

    [Fact]
    public void Troll_IsLargerThanThePlayer()
    {
        var poser = Poser();
        poser.Pose(new HumanoidSkeleton(CharacterPresets.Troll), new CharacterPose(), Matrix4x4.Identity);
        // Well above the 1.75 m that the idle test allows for the player's head joint.
        Assert.True(poser.Model[(int)HumanoidBone.Head].Translation.Y > 2.4f);
    }

    /// <summary>
    /// The skeleton must replace or limit such values instead of throwing or passing them on, since
    /// one NaN length would spread to the joints that hang from it. The head above 0.1 m shows that
    /// the body has not collapsed to a point.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(-5f, -1f)]
    public void BadBuilds_StillGiveAFiniteStandingBody(float height, float bulk)
    {
        var sk = new HumanoidSkeleton(CharacterPresets.Player with { Height = height, Bulk = bulk });
        var poser = Poser();
        poser.Pose(sk, new CharacterPose(), Matrix4x4.Identity);
        var head = poser.Model[(int)HumanoidBone.Head].Translation;
        Assert.True(MathUtil.IsFinite(head) && head.Y > 0.1f);
    }

    [Fact]
    public void RightHandIk_ReachesAReachableGoal_InWorldSpace()
    {
        var sk = new HumanoidSkeleton(CharacterPresets.Player);
        // With System.Numerics the left matrix applies first: turn, then move. The turn and the
        // offset make sure that a goal read in the wrong space would miss by far.
        var world = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(5, 0, 2);
        var pose = new CharacterPose();
        // 40 cm in front of the right shoulder, in the character's space, then to the world.
        var goalLocal = new Vector3(0.3f, 1.3f, 0.4f);
        // The goal goes in as world space at full weight, while Model is in character space, so
        // the hand is compared with goalLocal.
        pose.SetGoal(IkLimb.RightHand, Vector3.Transform(goalLocal, world), Quaternion.Identity, 1f);
        var poser = Poser();
        poser.Pose(sk, pose, world);
        var hand = poser.Model[(int)HumanoidBone.HandR].Translation;
        Assert.True(Vector3.Distance(hand, goalLocal) < 0.01f, $"hand at {hand}, goal {goalLocal}");
        // The arm keeps its lengths.
        var shoulder = poser.Model[(int)HumanoidBone.UpperArmR].Translation;
        var elbow = poser.Model[(int)HumanoidBone.ForearmR].Translation;
        // Compared to three decimals, so the hand cannot reach its goal by stretching a bone.
        Assert.Equal(sk.UpperArm, Vector3.Distance(shoulder, elbow), 3);
        Assert.Equal(sk.Forearm, Vector3.Distance(elbow, hand), 3);
    }

    [Fact]
    public void HandIk_TowardAnUnreachableGoal_StretchesTheArmAtIt()
    {
        var sk = new HumanoidSkeleton(CharacterPresets.Player);
        var pose = new CharacterPose();
        // Three metres to the right, far beyond the length of the arm.
        var goal = new Vector3(3f, 1.4f, 0f);
        pose.SetGoal(IkLimb.RightHand, goal, Quaternion.Identity, 1f);
        var poser = Poser();
        poser.Pose(sk, pose, Matrix4x4.Identity);
        var shoulder = poser.Model[(int)HumanoidBone.UpperArmR].Translation;
        var hand = poser.Model[(int)HumanoidBone.HandR].Translation;
        // A straight arm spans the sum of its two bones, so this distance shows that the elbow is
        // fully extended.
        Assert.Equal(sk.UpperArm + sk.Forearm, Vector3.Distance(shoulder, hand), 2);
        // A dot product above 0.99 keeps the arm within about 8 degrees of the line to the goal.
        Assert.True(Vector3.Dot(Vector3.Normalize(hand - shoulder), Vector3.Normalize(goal - shoulder)) > 0.99f);
    }

    [Fact]
    public void CrossFade_LandsBetweenTheTwoPoses()
    {
        var sk = new HumanoidSkeleton(CharacterPresets.Player);
        // Returns the right hand's height with both poses sampled at 0.5. A null b sets no blend,
        // and w then has no effect.
        float HandHeight(string a, string? b, float w)
        {
            var pose = new CharacterPose();
            pose.Set(a, 0.5f);
            if (b is not null) pose.SetBlend(b, 0.5f, w);
            var poser = Poser();
            poser.Pose(sk, pose, Matrix4x4.Identity);
            return poser.Model[(int)HumanoidBone.HandR].Translation.Y;
        }
        float idle = HandHeight("idle", null, 0), climb = HandHeight("climb", null, 0), half = HandHeight("idle", "climb", 0.5f);
        // The gap of more than 0.5 m gives the next check room: with 0.1 m taken off at both ends,
        // a span of over 0.3 m is left for the half-way pose.
        Assert.True(climb > idle + 0.5f);
        Assert.InRange(half, idle + 0.1f, climb - 0.1f);
    }
}
