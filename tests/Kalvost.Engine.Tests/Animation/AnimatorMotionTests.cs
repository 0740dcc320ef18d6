/*
 * Checks what an animator does to the object it sits on and to handlers beside it: root motion,
 * target matching, the IK pass, time scaling, disabling and cloning. Tests share a controller
 * recipe, with a looping Walk that carries root motion, a Climb that has none, and a second layer
 * with an IK pass. Walk is the default state, so a test that needs the object to stay put plays or
 * fades to Climb first. Expected numbers follow from frames of 0.125 s and states of 1 s.
 */
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Tests.Animation;

public sealed class AnimatorMotionTests
{
    /// <summary>
    /// Walk moves 2 units forward and turns 90 degrees in its 1 s, so one frame gives 0.25 units
    /// and 11.25 degrees. The Arms layer has weight 0, yet its IK pass still runs, which the IK
    /// tests below rely on.
    /// </summary>
    private static AnimatorController Controller() => new AnimatorControllerBuilder("Motion")
        .Layer("Base", l => l
            .State("Walk", s => s.Length(1f).Loop().RootMotion(new Vector3(0, 0, 2f), 90f))
            .State("Climb", s => s.Length(1f)))
        .Layer("Arms", 0f, l => l.Mask("Arms").IKPass().State("Empty"))
        .Build();

    /// <summary>
    /// Compares by distance with a small tolerance, because rotating vectors leaves rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Root_motion_moves_the_object_along_its_facing_when_applied()
    {
        var f = new AnimatorFixture(Controller());
        f.Animator.ApplyRootMotion = true;
        // Facing 90 degrees about Y turns the state's forward Z motion into world X. After one
        // frame the object stands at X 0.25 and faces 90 + 11.25 = 101.25 degrees, while the
        // velocity is 0.25 / 0.125 = 2.
        f.Object.Transform.Rotation = MathUtil.Euler(0, 90f, 0);
        f.Step(1);
        AssertNear(new Vector3(0.25f, 0, 0), f.Animator.DeltaPosition);
        AssertNear(new Vector3(2f, 0, 0), f.Animator.Velocity);
        Assert.Equal(90f, f.Animator.AngularVelocity, 3);
        AssertNear(new Vector3(0.25f, 0, 0), f.Object.Transform.Position);
        Assert.Equal(101.25f, MathUtil.ToEuler(f.Object.Transform.Rotation).Y, 2);
    }

    [Fact]
    public void Root_motion_is_reported_but_not_applied_when_off_or_handled_by_a_behaviour()
    {
        var off = new AnimatorFixture(Controller());
        off.Step(4);
        Assert.Equal(Vector3.Zero, off.Object.Transform.Position);
        // DeltaPosition covers the last frame alone: 0.25 after four frames, not the sum of 1.
        AssertNear(new Vector3(0, 0, 0.25f), off.Animator.DeltaPosition);

        var handled = new AnimatorFixture(Controller());
        handled.Animator.ApplyRootMotion = true;
        // With this component on the object, the motion goes to its move handler, once per frame,
        // and the animator leaves the transform alone even though ApplyRootMotion is on.
        var mover = handled.Object.AddComponent<MoveRecorder>();
        handled.Step(2);
        Assert.Equal(Vector3.Zero, handled.Object.Transform.Position);
        Assert.Equal(2, mover.Deltas.Count);
        AssertNear(new Vector3(0, 0, 0.25f), mover.Deltas[0]);
    }

    /// <summary>
    /// Guards against a handler list that is gathered once and then goes stale. Handlers are added,
    /// cloned, destroyed and disabled while the world runs, and each change must show in the next
    /// frame.
    /// </summary>
    [Fact]
    public void Move_and_IK_handlers_follow_components_added_removed_and_cloned_after_the_first_frame()
    {
        var f = new AnimatorFixture(Controller());
        f.Animator.ApplyRootMotion = true;
        f.Step(1);
        AssertNear(new Vector3(0, 0, 0.25f), f.Object.Transform.Position);

        var handler = f.Object.AddComponent<MoveLog>();
        var log = handler.Log;
        f.Step(1);
        Assert.Equal(new[] { "move Hero", "ik Hero" }, log);
        AssertNear(new Vector3(0, 0, 0.25f), f.Object.Transform.Position);   // handled: the animator leaves it

        var copy = f.World.Instantiate(f.Object);
        var copyLog = copy.GetComponent<MoveLog>()!.Log;
        // Empties whatever the clone's list starts with, so the check sees just the coming frame.
        // The two lists must be separate: a shared one would hold four entries and fail the
        // comparison below.
        if (!ReferenceEquals(copyLog, log)) copyLog.Clear();
        log.Clear();
        f.Step(1);
        Assert.Equal(new[] { "move Hero", "ik Hero" }, log);
        Assert.Equal(new[] { "move " + copy.Name, "ik " + copy.Name }, copyLog);

        // Two ways of losing a handler are tried together: the first object's is destroyed, and
        // enabling it afterwards must not bring it back, while the clone's is only disabled.
        f.World.DestroyImmediate(handler);
        handler.Enabled = true;
        copy.GetComponent<MoveLog>()!.Enabled = false;
        log.Clear();
        copyLog.Clear();
        f.Step(1);
        Assert.Empty(log);
        Assert.Empty(copyLog);
        // Frame 1 left Z at 0.25 and turned the object a little, so another 0.25 along its facing
        // adds slightly less than 0.25 to Z. The bound of 0.45 leaves room for that.
        Assert.True(f.Object.Transform.Position.Z > 0.45f, "nobody handles it now: the animator moves the object again");
    }

    [Fact]
    public void MatchTarget_reaches_the_target_at_the_end_of_its_window()
    {
        var f = new AnimatorFixture(Controller());
        f.Animator.Play("Climb", 0, 0f);
        f.Step(1);   // Climb at 0.125
        var target = new Vector3(0, 2f, 4f);
        var facing = MathUtil.Euler(0, 180f, 0);
        // The last two arguments are the window in normalized time. Climb has no root motion of
        // its own, so any movement comes from the matching: at 0.375 the share done is (0.375 -
        // 0.25) / 0.5 = 0.25.
        f.Animator.MatchTarget(target, facing, AvatarTarget.Root, MatchTargetWeightMask.Full, 0.25f, 0.75f);
        Assert.True(f.Animator.IsMatchingTarget);

        f.Step(1);   // 0.25: window opens, nothing moved yet
        Assert.Equal(Vector3.Zero, f.Object.Transform.Position);
        f.Step(1);   // 0.375: a quarter of the way
        AssertNear(target * 0.25f, f.Object.Transform.Position);
        f.Step(3);   // 0.75: there
        AssertNear(target, f.Object.Transform.Position);
        Assert.True(MathUtil.Angle(facing, f.Object.Transform.Rotation) < 0.01f);
        Assert.False(f.Animator.IsMatchingTarget);
        // Two frames past the window show that the object stays at the target once matching has
        // ended.
        f.Step(2);
        AssertNear(target, f.Object.Transform.Position);
    }

    [Fact]
    public void MatchTarget_weights_limit_the_axes_and_a_bone_target_moves_the_root_so_the_bone_arrives()
    {
        var f = new AnimatorFixture(Controller());
        // The bone is found through this child's name. No child answers to Head, so that lookup
        // gives null.
        var hand = f.World.CreateObject("mixamorig:RightHand", f.Object.Transform);
        hand.Transform.LocalPosition = new Vector3(0.5f, 1f, 0);
        Assert.Same(hand.Transform, f.Animator.GetBoneTransform(HumanBodyBones.RightHand));
        Assert.Null(f.Animator.GetBoneTransform(HumanBodyBones.Head));

        f.Animator.Play("Climb", 0, 0f);
        f.Step(1);
        // The mask takes X and Z fully but neither Y nor rotation. The hand sits at (0.5, 1, 0)
        // from the root, so the root must go to X 3 - 0.5 = 2.5 and Z 1 and keep Y 0, which leaves
        // the hand at Y 1 instead of the requested 5.
        f.Animator.MatchTarget(new Vector3(3f, 5f, 1f), Quaternion.Identity, AvatarTarget.RightHand,
            new MatchTargetWeightMask(new Vector3(1, 0, 1), 0f), 0f, 0.5f);
        f.Step(3);
        AssertNear(new Vector3(2.5f, 0f, 1f), f.Object.Transform.Position);
        AssertNear(new Vector3(3f, 1f, 1f), hand.Transform.Position);
    }

    [Fact]
    public void MatchTarget_is_refused_during_a_transition_and_dropped_when_the_state_changes()
    {
        var f = new AnimatorFixture(Controller());
        f.Animator.CrossFadeInFixedTime("Climb", 0.5f);
        // One frame into a fade of 0.5 s, the base layer is still blending, so the request is
        // logged and not stored.
        f.Step(1);
        f.Animator.MatchTarget(Vector3.One, Quaternion.Identity, AvatarTarget.Root, MatchTargetWeightMask.Full, 0f, 1f);
        Assert.False(f.Animator.IsMatchingTarget);
        Assert.True(f.World.Log.Contains("MatchTarget is ignored while the base layer is in a transition"));

        // Four more frames finish the fade, and the same call is now accepted. Playing another
        // state then drops the match at the next evaluation, although its window was still open.
        f.Step(4);
        f.Animator.MatchTarget(Vector3.One, Quaternion.Identity, AvatarTarget.Root, MatchTargetWeightMask.Full, 0f, 1f);
        Assert.True(f.Animator.IsMatchingTarget);
        f.Animator.Play("Walk", 0, 0f);
        f.Step(1);
        Assert.False(f.Animator.IsMatchingTarget);
    }

    [Fact]
    public void IK_requests_are_taken_only_in_the_IK_pass_of_IK_layers_and_reset_each_pass()
    {
        var f = new AnimatorFixture(Controller());
        var ik = f.Object.AddComponent<IKUser>();
        f.Step(1);
        // The handler runs for layer 1 alone, since the base layer has no IK pass.
        Assert.Equal([1], ik.Layers);
        var hand = f.Animator.GetIKGoalState(AvatarIKGoal.RightHand);
        Assert.Equal((new Vector3(1, 2, 3), 1f, 1f), (hand.Position, hand.PositionWeight, hand.RotationWeight));
        Assert.Equal(1f, f.Animator.LookAtState.Weight);
        Assert.True(f.Animator.HasIKRequests);
        Assert.False(f.Animator.InIKPass);

        // The component now makes no requests. The weights fall to 0 because each pass starts from
        // cleared goals, so a handler must repeat its requests every frame.
        ik.Active = false;
        f.Step(1);
        Assert.Equal(0f, f.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.False(f.Animator.HasIKRequests);

        // Called between frames, outside an IK pass, so the weight must stay 0.
        f.Animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        Assert.Equal(0f, f.Animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_animators_but_not_unscaled_ones()
    {
        var game = new AnimatorFixture(Controller());
        var menu = game.World.CreateObject("Menu", null).AddComponent<Animator>(a =>
        {
            a.Controller = Controller();
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        // At scale 0 the two frames add nothing to the game animator, while the unscaled one still
        // gains 2 × 0.125 = 0.25.
        game.World.Time.TimeScale = 0f;
        game.Step(2);
        Assert.Equal(0f, game.Current().NormalizedTime);
        Assert.Equal(0.25f, menu.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        game.World.Time.TimeScale = 1f;
        // Speed multiplies the frame time: one frame of 0.125 s at speed 2 advances the state by
        // 0.25.
        game.Animator.Speed = 2f;
        game.Step(1);
        Assert.Equal(0.25f, game.Current().NormalizedTime);
    }

    /// <summary>
    /// Climb has reached 0.375 when the animator is disabled. Keeping state resumes there and gives
    /// 0.5 after one frame; otherwise the default state starts over and Walk stands at 0.125. The
    /// two frames spent disabled count in neither case.
    /// </summary>
    [Theory]
    [InlineData(false, "Walk", 0.125f)]
    [InlineData(true, "Climb", 0.5f)]
    public void Re_enabling_starts_over_unless_told_to_keep_state(bool keep, string state, float time)
    {
        var f = new AnimatorFixture(Controller());
        f.Animator.KeepStateOnDisable = keep;
        f.Animator.Play("Climb", 0, 0f);
        f.Step(3);
        f.Animator.Enabled = false;
        f.Step(2);
        // A disabled animator leaves the system's list altogether; it is not merely skipped.
        Assert.Equal(0, f.World.GetSystem<AnimationSystem>()!.Count);
        f.Animator.Enabled = true;
        f.Step(1);
        Assert.True(f.Current().IsName(state));
        Assert.Equal(time, f.Current().NormalizedTime);
    }

    [Fact]
    public void A_copied_object_gets_an_animator_of_its_own()
    {
        var f = new AnimatorFixture(Controller());
        f.Animator.Play("Climb", 0, 0f);
        f.Step(2);
        var ik = f.Object.AddComponent<IKUser>();
        f.Step(1);
        var copyObject = f.World.Instantiate(f.Object);
        var copy = copyObject.GetComponent<Animator>()!;
        // The clone starts in the default state instead of taking over Climb from its source.
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        // Opposite settings on the two components would expose shared IK state: just the clone may
        // end up with a weight. The times differ as well, since the source goes from 0.375 to 0.5
        // while the clone plays its first 0.125.
        ik.Active = false;
        copyObject.GetComponent<IKUser>()!.Active = true;
        f.Step(1);
        Assert.Equal(0.5f, f.Current().NormalizedTime);
        Assert.Equal(0.125f, copy.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(2, f.World.GetSystem<AnimationSystem>()!.EvaluatedLastFrame);
        Assert.Equal(1f, copy.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, f.Animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
    }
}
