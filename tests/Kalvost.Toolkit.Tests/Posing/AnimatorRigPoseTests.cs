/*
 * Checks that AnimatorRigPose carries an Animator's state over to the pose of a CharacterRig: the
 * pose name, the blend towards a next pose, the hand goal and the look target. Character wires the
 * three together in a fresh host, and each test supplies a controller and the index of the layer
 * allowed to override the base pose. Tests then set animator parameters or IK requests, step the
 * host, and read rig.Pose. One test skips the host and only compares the default controller's pose
 * names with those PoseNames knows.
 */
using Kalvost.Engine.Animation;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Rendering;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Posing;
using P = Kalvost.Toolkit.Character.Animation.CharacterAnimatorParameters;

namespace Kalvost.Toolkit.Tests.Posing;

public class AnimatorRigPoseTests
{
    private const string Swing = "Swing";
    private const string Go = "Go";

    private static (HeadlessHost host, Animator animator, CharacterRig rig) Character(AnimatorController controller, int overrideLayer)
    {
        var host = new HeadlessHost();
        var w = host.World;
        // Holds activation back until the method returns, so the pose component has its animator,
        // rig and layer index set before it starts working.
        using var _ = w.DeferActivation();
        var go = w.CreateObject("Character");
        var animator = go.AddComponent<Animator>(a => a.Controller = controller);
        var rig = w.CreateObject("Body", go.Transform).AddComponent<CharacterRig>();
        go.AddComponent<AnimatorRigPose>(p => { p.Animator = animator; p.Rig = rig; p.OverrideLayer = overrideLayer; });
        return (host, animator, rig);
    }

    /// <summary>
    /// Strafing picks a side pose by the sign of the horizontal input, but only once there is
    /// enough movement: at magnitude 0.05 the result is still Idle although the strafe flag is set
    /// and horizontal is 1.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, PoseNames.Idle)]
    [InlineData(0.5f, false, 0f, PoseNames.Walk)]
    [InlineData(1f, false, 0f, PoseNames.Run)]
    [InlineData(1.5f, false, 0f, PoseNames.Sprint)]
    [InlineData(0.5f, true, 1f, PoseNames.StrafeRight)]
    [InlineData(0.5f, true, -1f, PoseNames.StrafeLeft)]
    [InlineData(0.05f, true, 1f, PoseNames.Idle)]
    public void Locomotion_is_drawn_as_a_pose_the_renderer_knows(float magnitude, bool strafing, float horizontal, string expected)
    {
        var (host, a, rig) = Character(CharacterAnimatorControllers.CreateDefault(), CharacterAnimatorControllers.ArmsLayer);
        host.Step();
        a.SetFloat(P.InputMagnitude, magnitude);
        a.SetBool(P.IsStrafing, strafing);
        a.SetFloat(P.InputHorizontal, horizontal);
        host.Step(2);
        Assert.Equal(expected, rig.Pose.PoseName);
    }

    /// <summary>
    /// Builds a looping base layer at index 0 and an attack layer at index 1 that rests in an empty
    /// state until the trigger fires. The attack weight is the only thing the callers vary. Swing
    /// lasts 0.5 seconds and starts to leave at 0.8 of its length, which is 0.4 seconds in.
    /// </summary>
    private static AnimatorController WithAttackLayer(float attackWeight) => new AnimatorControllerBuilder("Test")
        .Trigger(Go)
        .Layer("Base", l => l.State("Idle", s => s.Pose(PoseNames.Idle).Length(1f).Loop()))
        .Layer("Attacks", attackWeight, l =>
        {
            l.State(PoseNames.Empty);
            l.State(Swing, s => s.Pose(PoseNames.Attack2).Length(0.5f)
                .Transition(PoseNames.Empty, t => t.ExitTime(0.8f).Duration(0.2f)));
            // Zero duration makes the swing appear without a blend, so a test can expect the plain
            // attack pose right after the trigger.
            l.AnyState(Swing, t => t.If(Go).Duration(0f).CanTransitionToSelf(false));
            l.DefaultState(PoseNames.Empty);
        })
        .Build();

    [Fact]
    public void An_override_layer_is_drawn_only_while_it_plays_and_fades_back_to_the_base_pose()
    {
        var (host, a, rig) = Character(WithAttackLayer(1f), overrideLayer: 1);
        host.Step(2);
        Assert.Equal(PoseNames.Idle, rig.Pose.PoseName); // resting in its empty state
        a.SetTrigger(Go);
        host.Step(2);
        Assert.Equal(PoseNames.Attack2, rig.Pose.PoseName);
        Assert.True(host.StepUntil(() => rig.Pose.BlendWeight > 0f, 60));
        // The attack layer is really fading to its empty state, which has no pose to draw, so the
        // rig must name the base layer's Idle as the blend target.
        Assert.Equal((PoseNames.Attack2, PoseNames.Idle), (rig.Pose.PoseName, rig.Pose.NextPoseName));
        host.StepSeconds(0.5);
        Assert.Equal(PoseNames.Idle, rig.Pose.PoseName);
        Assert.Null(rig.Pose.NextPoseName);
    }

    /// <summary>
    /// Stands in for gameplay code that asks for a hand goal and a look target during the
    /// animator's IK pass. Clearing Target stops the requests without withdrawing them explicitly,
    /// which is how the test checks that they lapse.
    /// </summary>
    private sealed class Reacher : Kalvost.Engine.Objects.Behaviour
    {
        public System.Numerics.Vector3? Target;

        protected override void OnAnimatorIK(int layerIndex)
        {
            if (Target is not { } t) return;
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, t);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetLookAtPosition(t);
            a.SetLookAtWeight(1f);
        }
    }

    [Fact]
    public void Goals_follow_the_animators_requests_and_win_over_other_writes_also_when_nothing_changed()
    {
        // IKPass is turned on for the layer because Reacher makes its requests from OnAnimatorIK.
        var controller = new AnimatorControllerBuilder("Reach")
            .Layer("Base", l => l.IKPass().State("Idle", s => s.Pose(PoseNames.Idle).Length(1f).Loop()))
            .Build();
        // The controller has a single layer, so -1 leaves the rig without an override layer.
        var (host, a, rig) = Character(controller, overrideLayer: -1);
        var reacher = a.GameObject.AddComponent<Reacher>();
        var hand = new System.Numerics.Vector3(1, 2, 3);
        reacher.Target = hand;
        host.Step(2);
        Assert.Equal((hand, 1f), (rig.Pose.GetGoal(IkLimb.RightHand).Position, rig.Pose.GetGoal(IkLimb.RightHand).PositionWeight));
        Assert.Equal(hand, rig.Pose.LookAtTarget);

        reacher.Target = null; // the requests lapse
        host.Step();
        Assert.Equal(0f, rig.Pose.GetGoal(IkLimb.RightHand).PositionWeight);
        Assert.Null(rig.Pose.LookAtTarget);

        host.Step(3); // nothing changes on either side
        // Writes a goal and a look target straight into the rig while the animator's own requests
        // stay the same. The next step must put back weight 0 and no target, so skipping the copy
        // whenever the animator is unchanged would break this test.
        rig.Pose.SetGoal(IkLimb.RightHand, new System.Numerics.Vector3(9, 9, 9), System.Numerics.Quaternion.Identity, 1f);
        rig.Pose.LookAtTarget = new System.Numerics.Vector3(9, 9, 9);
        host.Step();
        Assert.Equal(0f, rig.Pose.GetGoal(IkLimb.RightHand).PositionWeight);
        Assert.Null(rig.Pose.LookAtTarget);

        reacher.Target = hand * 2f;
        host.Step();
        Assert.Equal(hand * 2f, rig.Pose.GetGoal(IkLimb.RightHand).Position);
    }

    [Fact]
    public void An_override_layer_weighted_out_is_not_drawn()
    {
        // Same trigger and layer index as in the test where the swing is drawn; only the layer
        // weight differs, 0 instead of 1.
        var (host, a, rig) = Character(WithAttackLayer(0f), overrideLayer: 1);
        host.Step();
        a.SetTrigger(Go);
        host.Step(2);
        Assert.Equal(PoseNames.Idle, rig.Pose.PoseName);
    }

    [Fact]
    public void Every_pose_of_the_character_controller_is_a_known_pose_name()
    {
        // Walks the states of each layer so that a pose name the renderer does not know fails
        // here, with the layer and state named in the message.
        foreach (var layer in CharacterAnimatorControllers.CreateDefault().Layers)
            foreach (var state in layer.States)
                Assert.True(PoseNames.IsKnown(state.Pose), $"{layer.Name}/{state.Name}: unknown pose '{state.Pose}'");
    }
}
