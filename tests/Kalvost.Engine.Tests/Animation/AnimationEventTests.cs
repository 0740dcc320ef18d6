/*
 * Checks when an animator fires the events declared on its states: again in each loop, several
 * times within one long frame, at the very end of a state, and from both sides of a cross-fade.
 * Tests build a fresh fixture from the same controller, step its world and, except where no
 * handler exists, compare the recorder's calls, written as name, optional argument and frame
 * number. Frames last 0.125 s unless a test passes its own length.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Engine.Tests.Animation;

public sealed class AnimationEventTests
{
    private static AnimatorController Controller() => new AnimatorControllerBuilder("Events")
        .Layer("Base", l => l
            .State("Run", s => s.Length(1f).Loop().Event(0f, "Foot", "L").Event(0.5f, "Foot", "R"))
            .State("Swing", s => s.Length(1f).Event(0.25f, "Hit").Event(1f, "Damage", 5))
            .State("Spin", s => s.Length(0.125f).Loop().Event(0.5f, "Hit"))
            .State("Silent", s => s.Length(1f).Event(0.5f, "NobodyListens")))
        .Build();

    [Fact]
    public void Looping_state_fires_its_events_each_loop_in_the_frame_that_reaches_them()
    {
        var f = new AnimatorFixture(Controller());
        f.Step(12);
        Assert.Equal(["Foot:L@1", "Foot:R@4", "Foot:L@8", "Foot:R@12"], f.Recorder.Calls);
    }

    [Fact]
    public void Non_looping_state_fires_each_event_once_including_one_at_the_very_end()
    {
        var f = new AnimatorFixture(Controller());
        f.Step(1);
        // Drops the Foot:L that Run fired in frame 1. Swing first plays in frame 2, so it reaches
        // 0.25 s in frame 3 and 1 s in frame 9.
        f.Recorder.Calls.Clear();
        f.Animator.Play("Swing", 0, 0f);
        f.Step(24);   // plays on well past its end
        Assert.Equal(["Hit@3", "Damage:5@9"], f.Recorder.Calls);
    }

    [Fact]
    public void Several_loops_within_one_frame_fire_every_pass_in_order()
    {
        var f = new AnimatorFixture(Controller());
        f.Animator.Play("Spin", 0, 0f);
        f.Step(1, 0.25);   // two loops of 0.125 s; the default state never played, so none of its events fire
        Assert.Equal(["Hit@1", "Hit@1"], f.Recorder.Calls);
    }

    [Fact]
    public void Events_of_both_states_fire_during_a_cross_fade()
    {
        var f = new AnimatorFixture(Controller());
        f.Step(2);
        f.Animator.CrossFadeInFixedTime("Swing", 0.5f);
        f.Step(3);   // the blend starts in frame 3; in frame 4 Run passes 0.5 and Swing 0.25
        Assert.Equal(["Foot:L@1", "Foot:R@4", "Hit@4"], f.Recorder.Calls);
    }

    [Fact]
    public void An_event_nobody_handles_is_not_an_error()
    {
        var f = new AnimatorFixture(Controller());
        f.Animator.Play("Silent", 0, 0f);
        // Eight frames play Silent for 1 s, well past its event at 0.5.
        f.Step(8);
        Assert.False(f.World.Log.Contains("Exception"));
        Assert.True(f.Current().IsName("Silent"));
    }
}
