/*
 * Checks when state behaviours are entered, updated and exited, that each animator owns its
 * instances, and that an exception in one does not stop the rest. Every test builds an
 * AnimatorFixture from the same controller recipe, steps it and reads the recorder's notes. A step
 * moves a one-second state by 0.125, which is where the expected times come from.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Engine.Tests.Animation;

public sealed class StateBehaviourTests
{
    /// <summary>
    /// Faulty lists the throwing behaviour before the recording one, so a note from F proves that
    /// the loop went on after the exception.
    /// </summary>
    private static AnimatorController Controller() => new AnimatorControllerBuilder("Behaviours")
        .Bool("Go").Trigger("Boom")
        .Layer("Base", l => l
            .State("A", s => s.Length(1f).Loop().Behaviour<RecordingStateBehaviour>(b => b.Label = "A")
                .Transition("B", t => t.If("Go").Duration(0.25f)))
            .State("B", s => s.Length(1f).Loop().Behaviour<RecordingStateBehaviour>(b => b.Label = "B"))
            .State("Faulty", s => s.Behaviour(() => new ThrowingStateBehaviour()).Behaviour<RecordingStateBehaviour>(b => b.Label = "F"))
            .AnyState("Faulty", t => t.If("Boom")))
        .Build();

    [Fact]
    public void Enter_update_exit_follow_the_state_through_a_transition()
    {
        var f = new AnimatorFixture(Controller());
        f.Step(2);
        f.Animator.SetBool("Go", true);
        f.Step(3);
        // The entering frame gives Enter without Update, for A and for B alike. The 0.25 s fade
        // spans two steps after B enters, so A is still updated at 0.5 and exits at 0.625, when B
        // stands at 0.25.
        Assert.Equal(
        [
            "Enter:A@0",
            "Update:A@0.25",
            "Enter:B@0", "Update:A@0.375",
            "Update:A@0.5", "Update:B@0.125",
            "Exit:A@0.625", "Update:B@0.25",
        ], f.Recorder.Calls);
    }

    [Fact]
    public void Play_exits_the_playing_state_before_entering_the_new_one()
    {
        var f = new AnimatorFixture(Controller());
        f.Step(1);
        f.Animator.Play("B", 0, 0.5f);
        f.Step(1);
        // Play takes effect in the next step: A exits at the 0.125 it had reached, and B enters at
        // the requested 0.5 instead of 0.
        Assert.Equal(["Enter:A@0", "Exit:A@0.125", "Enter:B@0.5"], f.Recorder.Calls);
    }

    [Fact]
    public void Every_animator_gets_its_own_behaviour_instances()
    {
        var controller = Controller();
        var a = new AnimatorFixture(controller);
        var b = new AnimatorFixture(controller);
        var first = a.Animator.GetBehaviour<RecordingStateBehaviour>();
        Assert.NotNull(first);
        Assert.NotSame(first, b.Animator.GetBehaviour<RecordingStateBehaviour>());
        var all = new List<RecordingStateBehaviour>();
        a.Animator.GetBehaviours(all);
        // B and Faulty were not entered, yet their behaviours are listed, in the order the states
        // were declared.
        Assert.Equal(["A", "B", "F"], all.Select(x => x.Label));
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_others_still_run()
    {
        var f = new AnimatorFixture(Controller());
        f.Step(1);
        f.Animator.SetTrigger("Boom");
        // Two steps are needed: the first enters Faulty, the second gives F its first update, at
        // 0.125.
        f.Step(2);
        Assert.True(f.World.Log.Contains("Exception in ThrowingStateBehaviour.OnStateEnter on 'Hero'"));
        Assert.Contains("Enter:F@0", f.Recorder.Calls);
        Assert.Contains("Update:F@0.125", f.Recorder.Calls);
        Assert.True(f.Current().IsName("Faulty"));
    }
}
