/*
 * Checks how a layer moves between states: by conditions, exit times, any-state rules, and direct
 * Play and CrossFade calls. Calls made between frames take effect at the next evaluation, so tests
 * follow a pattern of request, step, then read the current state, the next state and the blend. A
 * condition transition enters its target at time 0 in the frame that takes it, whereas a state
 * requested by Play or CrossFade already advances in that frame. Many expected values rest on this
 * difference.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Engine.Tests.Animation;

public sealed class AnimatorTransitionTests
{
    /// <summary>
    /// Lengths differ on purpose in what they show: a frame of 0.125 s advances Idle and Attack by
    /// 0.125, Walk by 0.0625, and Hit and Aim by 0.25 of their normalized time. Transitions without
    /// a duration switch at once.
    /// </summary>
    private static AnimatorController Locomotion() => new AnimatorControllerBuilder("Locomotion")
        .Float("Speed").Trigger("Attack").Trigger("Hit")
        .Layer("Base", l => l
            .State("Idle", s => s.Length(1f).Loop()
                .Transition("Walk", t => t.IfGreater("Speed", 0.1f).Duration(0.25f))
                .Transition("Attack", t => t.If("Attack")))
            .State("Walk", s => s.Length(2f).Loop().Pose("walk_cycle")
                .Transition("Idle", t => t.IfLess("Speed", 0.1f).NormalizedDuration(0.25f)))
            .State("Attack", s => s.Length(1f).Tag("Attack")
                .Transition("Idle", t => t.Name("AttackEnd").ExitTime(0.75f).Duration(0.25f)))
            .State("Hit", s => s.Length(0.5f))
            .AnyState("Hit", t => t.If("Hit").CanTransitionToSelf(false)))
        .Layer("Arms", 0f, l => l.Mask("Arms")
            .State("Empty")
            .State("Aim", s => s.Length(0.5f).Loop()))
        .Build();

    [Fact]
    public void Starts_in_the_default_state_at_time_zero()
    {
        var f = new AnimatorFixture(Locomotion());
        Assert.True(f.Current().IsName("Idle"));
        Assert.True(f.Current().IsName("Base.Idle"));
        // The state can be read before any frame has run: the default state is already current, at
        // time 0.
        Assert.Equal(0f, f.Current().NormalizedTime);
        f.Step(2);
        Assert.Equal(0.25f, f.Current().NormalizedTime);
        Assert.False(f.Animator.IsInTransition(0));
    }

    /// <summary>
    /// Time after entry is (frames - 1) × dt, and Idle starts at the exit point of 0.75 s. The
    /// first two rows give 1 - 0.75 = 0.25; the third gives 4 × 0.3125 - 0.75 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.125, 9, 0.25f)]    // exit point hit exactly on a frame, blend runs two frames
    [InlineData(0.25, 5, 0.25f)]
    [InlineData(0.3125, 5, 0.5f)]    // exit point inside a frame: the overshoot already counts as blend time
    public void Exit_time_transition_lands_at_the_same_time_whatever_the_frame_length(double dt, int frames, float idleTime)
    {
        var f = new AnimatorFixture(Locomotion());
        f.Animator.SetTrigger("Attack");
        // The trigger is consumed by the transition that takes it, and Attack stands at 0 because
        // it was entered at the end of this frame.
        f.Step(1, dt);
        Assert.True(f.Current().IsName("Attack"));
        Assert.Equal(0f, f.Current().NormalizedTime);
        Assert.False(f.Animator.IsTriggerSet("Attack"));

        f.Step(frames - 1, dt);   // exit at 0.75 s after entering, 0.25 s blend; Idle has played since the exit
        Assert.True(f.Current().IsName("Idle"));
        Assert.Equal(idleTime, f.Current().NormalizedTime, 5);
        Assert.False(f.Animator.IsInTransition(0));
    }

    [Fact]
    public void Exit_time_transition_starts_exactly_at_the_exit_time_and_blends_for_its_duration()
    {
        var f = new AnimatorFixture(Locomotion());
        f.Animator.SetTrigger("Attack");
        f.Step(1);
        f.Step(5);
        Assert.Equal(0.625f, f.Current().NormalizedTime);
        Assert.False(f.Animator.IsInTransition(0));

        // The sixth frame after entry reaches 0.75 exactly, so the blend has started but has no
        // time on it yet, and Idle is still at 0.
        f.Step(1);
        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal(0.75f, f.Current().NormalizedTime);
        Assert.True(f.Next().IsName("Idle"));
        Assert.Equal(0f, f.Next().NormalizedTime);
        var info = f.Animator.GetAnimatorTransitionInfo(0);
        Assert.True(info.IsName("AttackEnd"));
        Assert.Equal(0f, info.NormalizedTime);

        // One frame of 0.125 s is half of the 0.25 s blend. Attack remains the current state, tag
        // included, until the blend ends.
        f.Step(1);
        Assert.Equal(0.5f, f.Animator.GetAnimatorTransitionInfo(0).NormalizedTime);
        Assert.Equal(0.125f, f.Next().NormalizedTime);
        Assert.True(f.Current().IsTag("Attack"));

        f.Step(1);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.False(f.Animator.GetAnimatorTransitionInfo(0).IsValid);
        Assert.True(f.Current().IsName("Idle"));
        // With the blend over, Idle has become the current state, so the next-state and transition
        // queries return invalid results.
        Assert.False(f.Next().IsValid);
    }

    [Fact]
    public void Condition_transition_blends_with_fixed_and_normalized_durations()
    {
        var f = new AnimatorFixture(Locomotion());
        f.Animator.SetFloat("Speed", 1f);
        f.Step(1);
        Assert.True(f.Animator.IsInTransition(0));
        var pose = f.Animator.GetLayerPose(0);
        // Idle declares no pose and falls back to its state name, while Walk reports the pose it
        // was given.
        Assert.Equal(("Idle", "walk_cycle", 0f), (pose.CurrentPose, pose.NextPose, pose.BlendWeight));

        f.Step(1);
        Assert.Equal(0.5f, f.Animator.GetLayerPose(0).BlendWeight);
        Assert.Equal(0.0625f, f.Next().NormalizedTime);
        f.Step(1);
        Assert.True(f.Current().IsName("Walk"));
        Assert.Equal(0.125f, f.Current().NormalizedTime);

        // back to Idle over a quarter of Walk's 2 s loop
        f.Animator.SetFloat("Speed", 0f);
        f.Step(1);
        Assert.True(f.Animator.IsInTransition(0));
        // A quarter of Walk's 2 s is a blend of 0.5 s, or four frames; three of them make 0.75.
        f.Step(3);
        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal(0.75f, f.Animator.GetAnimatorTransitionInfo(0).NormalizedTime);
        f.Step(1);
        Assert.True(f.Current().IsName("Idle"));
    }

    [Fact]
    public void Any_state_transition_wins_and_does_not_restart_itself_when_told_not_to()
    {
        var f = new AnimatorFixture(Locomotion());
        // Both the move to Walk and the any-state rule could fire in this frame. The any-state
        // rule is taken first, and Hit has no blend, so it is current at once.
        f.Animator.SetFloat("Speed", 1f);
        f.Animator.SetTrigger("Hit");
        f.Step(1);
        Assert.True(f.Current().IsName("Hit"));
        Assert.False(f.Animator.IsTriggerSet("Hit"));

        f.Step(1);
        // Hit is at 0.25 here. Had the rule restarted it, the time would read 0 after the next
        // frame instead of 0.5.
        f.Animator.SetTrigger("Hit");
        f.Step(1);
        Assert.True(f.Current().IsName("Hit"));
        Assert.Equal(0.5f, f.Current().NormalizedTime);
        Assert.True(f.Animator.IsTriggerSet("Hit"));   // not consumed: nothing took it
    }

    [Fact]
    public void Play_switches_at_the_next_evaluation_and_keeps_time_when_already_playing()
    {
        var f = new AnimatorFixture(Locomotion());
        f.Animator.Play("Walk", 0, 0.5f);
        Assert.True(f.Current().IsName("Idle"));
        f.Step(1);
        Assert.True(f.Current().IsName("Walk"));
        // Walk starts at 0.5 and also plays this frame: 0.125 s of its 2 s adds 0.0625.
        Assert.Equal(0.5625f, f.Current().NormalizedTime);

        // No start time is given, so a state that is already playing runs on. The explicit 0
        // further down does restart it.
        f.Animator.Play("Walk");
        f.Step(1);
        Assert.Equal(0.625f, f.Current().NormalizedTime);

        f.Animator.Play("Walk", 0, 0f);
        f.Step(1);
        Assert.Equal(0.0625f, f.Current().NormalizedTime);

        f.Animator.Play("Aim");   // layer -1: the first layer that has it
        f.Step(1);
        Assert.True(f.Current(1).IsName("Aim"));
        Assert.True(f.Current().IsName("Walk"));
    }

    [Fact]
    public void CrossFade_blends_over_a_fraction_of_the_current_state()
    {
        var f = new AnimatorFixture(Locomotion());
        // Keeps Walk from leaving: at speed 0 its own transition back to Idle would fire once it
        // became current.
        f.Animator.SetFloat("Speed", 1f);
        f.Animator.CrossFade("Walk", 0.5f);   // half of Idle's 1 s
        f.Step(1);
        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal(0.25f, f.Animator.GetLayerPose(0).BlendWeight);
        // If this call restarted the blend, two more frames would give 0.5 instead of 0.75.
        f.Animator.CrossFade("Walk", 0.5f);   // already on its way: the blend goes on
        f.Step(2);
        Assert.Equal(0.75f, f.Animator.GetLayerPose(0).BlendWeight);
        f.Step(1);
        Assert.True(f.Current().IsName("Walk"));
        // Walk has played since the fade began: four frames make 0.5 s, a quarter of its 2 s.
        Assert.Equal(0.25f, f.Current().NormalizedTime);

        f.Animator.CrossFade("Walk", 0.5f);   // already playing, no offset: nothing to do
        f.Step(1);
        Assert.False(f.Animator.IsInTransition(0));
    }

    [Fact]
    public void CrossFadeInFixedTime_restarts_a_playing_state_with_a_blend_in_seconds()
    {
        var f = new AnimatorFixture(Locomotion());
        f.Animator.Play("Hit");
        f.Step(2);
        // Unlike CrossFade, which leaves a playing state alone, this call blends the state into a
        // second run of itself, so the current and next states are both Hit.
        f.Animator.CrossFadeInFixedTime("Hit", 0.25f);
        f.Step(1);
        Assert.True(f.Animator.IsInTransition(0));
        Assert.True(f.Current().IsName("Hit"));
        Assert.True(f.Next().IsName("Hit"));
        Assert.Equal(0.25f, f.Next().NormalizedTime);   // 0.125 s of a 0.5 s state
        f.Step(1);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(0.5f, f.Current().NormalizedTime);

        // A duration of 0 switches without a blend. Idle begins at the given offset of 0.5 and
        // plays this frame, giving 0.625.
        f.Animator.CrossFadeInFixedTime("Idle", 0f, 0, 0.5f);
        f.Step(1);
        Assert.True(f.Current().IsName("Idle"));
        Assert.Equal(0.625f, f.Current().NormalizedTime);
    }

    [Fact]
    public void Layer_weights_clamp_and_the_base_layer_stays_whole()
    {
        var f = new AnimatorFixture(Locomotion());
        var a = f.Animator;
        Assert.Equal(1, a.GetLayerIndex("Arms"));
        Assert.Equal(0f, a.GetLayerWeight(1));
        a.SetLayerWeight(1, 0.4f);
        Assert.Equal(0.4f, a.GetLayerWeight(1));
        // Weights are held within 0..1, so 3 becomes 1. The base layer ignores the attempt to
        // lower it and stays at 1.
        a.SetLayerWeight(1, 3f);
        Assert.Equal(1f, a.GetLayerWeight(1));
        a.SetLayerWeight(0, 0f);
        Assert.Equal(1f, a.GetLayerWeight(0));
        var pose = a.GetLayerPose(1);
        Assert.Equal(("Arms", "Empty"), (pose.Mask, pose.CurrentPose));
    }

    /// <summary>
    /// The condition is set once state A reaches conditionAt, and expectedStart is A's time in the
    /// frame where the blend begins. Normalized time keeps counting across loops, so 1.5 means the
    /// middle of the second pass. An expectedStart of -1 means that no transition begins.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.25f, 0.5f)]     // looping: next time the loop reaches the exit time
    [InlineData(true, 0.5f, 0.625f, 1.5f)]    // missed this loop: waits for the next
    [InlineData(false, 0.5f, 0.625f, 0.75f)]  // not looping: any time after the exit time
    [InlineData(true, 1.5f, 0f, 1.5f)]        // exit time past one loop: once, at that time
    [InlineData(true, 1.5f, 1.625f, -1f)]     // ... and never again
    [InlineData(false, 1f, 0f, 1f)]
    public void Exit_time_with_a_condition(bool loop, float exitTime, float conditionAt, float expectedStart)
    {
        // The blend of 0.5 s lasts several frames, so the loop below can catch the frame in which
        // it starts.
        var controller = new AnimatorControllerBuilder("Exit").Bool("Go")
            .Layer("Base", l => l
                .State("A", s => s.Length(1f).Loop(loop).Transition("B", t => t.If("Go").ExitTime(exitTime).Duration(0.5f)))
                .State("B", s => s.Loop()))
            .Build();
        var f = new AnimatorFixture(controller);
        while (f.Current().NormalizedTime < conditionAt) f.Step(1);
        f.Animator.SetBool("Go", true);
        float started = -1f;
        // Forty frames make 5 s, or five passes of a looping A. That is long enough to show that
        // an exit time of 1.5, once missed, does not come round again.
        for (int i = 0; i < 40 && started < 0f; i++)
        {
            f.Step(1);
            if (f.Animator.IsInTransition(0)) started = f.Current().NormalizedTime;
        }
        Assert.Equal(expectedStart, started);
    }

    /// <summary>
    /// Conditions on one transition must all hold, and a state's transitions are tried in
    /// declaration order.
    /// </summary>
    [Fact]
    public void Int_and_bool_conditions_and_speed_parameter()
    {
        var controller = new AnimatorControllerBuilder("Combo").Int("AttackID").Bool("Blocking").Float("AnimSpeed", 2f)
            .Layer("Base", l => l
                .State("Idle", s => s
                    .Transition("Heavy", t => t.IfEquals("AttackID", 2).IfNot("Blocking"))
                    .Transition("Light", t => t.IfNotEqual("AttackID", 0).IfGreater("AttackID", 0)))
                .State("Light", s => s.Length(1f).SpeedParameter("AnimSpeed"))
                .State("Heavy"))
            .Build();
        var f = new AnimatorFixture(controller);
        f.Animator.SetInteger("AttackID", 2);
        // Blocking rules out Heavy although AttackID matches, so the layer falls through to Light,
        // whose two conditions both hold for 2.
        f.Animator.SetBool("Blocking", true);
        f.Step(1);
        Assert.True(f.Current().IsName("Light"));
        f.Step(1);
        Assert.Equal(0.25f, f.Current().NormalizedTime);   // speed 1 × parameter 2
        // The reported length takes speed into account: 1 s at speed 2 lasts 0.5 s.
        Assert.Equal(0.5f, f.Current().Length);

        f.Animator.Play("Idle", 0, 0f);
        // Now both transitions would match, and Heavy wins because it is declared first. Idle is
        // entered and left again within the same frame.
        f.Animator.SetBool("Blocking", false);
        f.Step(1);
        Assert.True(f.Current().IsName("Heavy"));
    }
}
