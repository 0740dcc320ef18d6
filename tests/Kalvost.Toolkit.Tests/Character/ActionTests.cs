/*
 * Tests the character's ladder, generic action and generic animation components in a
 * CharacterTestWorld with simulated input and fixed frames. MakeLadder and MakeGeneric build the
 * triggers before the character and return the parts a test needs. A ladder test then goes through
 * Enter, which presses the action button and waits for the climb state, before it moves the
 * vertical axis to reach an exit. Tap needs a following step to be acted on, and an axis keeps its
 * value until it is set again. StepUntil limits each wait, so a state that is never reached fails
 * the test instead of hanging it.
 */
using System.Numerics;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Actions;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Input;

namespace Kalvost.Toolkit.Tests.Character;

public class ActionTests
{
    private sealed class Ladder
    {
        public required CharacterTestWorld W;
        public required CharacterParts C;
        public required LadderTrigger Bottom;
        public required LadderTrigger Top;
    }

    // a 4 m ladder at z = 1: a bottom trigger at its foot and a top trigger around its upper end
    private static Ladder MakeLadder()
    {
        var w = new CharacterTestWorld();
        // The box is 1 high around y = 3.5 and 5 deep around z = 4, so its top is at y = 4 and it
        // spans z from 1.5 to 6.5. The top exit target at (0, 4, 2) therefore lies on its surface.
        w.Box("Platform", new Vector3(0f, 3.5f, 4f), new Vector3(4f, 1f, 5f));
        LadderTrigger Trigger(string name, Vector3 centre, Vector3 size, string enter, string exit, Vector3 onLadder, Vector3? exitAt)
        {
            var go = w.World.CreateObject(name);
            go.Transform.Position = centre;
            go.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
            // A separate object marks where the body is to be placed on the ladder, since the
            // trigger's own position is the centre of its box.
            var match = w.World.CreateObject(name + "Match");
            match.Transform.Position = onLadder;
            var t = go.AddComponent<LadderTrigger>(l => { l.PlayAnimation = enter; l.ExitAnimation = exit; l.MatchTarget = match.Transform; });
            // Only the top trigger gets an exit target, to move the character from the ladder onto
            // the platform. At the bottom it already stands by the ground.
            if (exitAt is { } p)
            {
                var e = w.World.CreateObject(name + "Exit");
                e.Transform.Position = p;
                t.ExitTarget = e.Transform;
            }
            return t;
        }
        // This box covers y from 0 to 2 and the top one y from 4.2 to 5.4. The gap between them is
        // what the quick-exit test relies on.
        var bottom = Trigger("LadderBottom", new Vector3(0f, 1f, 0.4f), new Vector3(1.2f, 2f, 1f),
            CharacterAnimatorParameters.EnterLadderBottom, CharacterAnimatorParameters.ExitLadderBottom, new Vector3(0f, 0.05f, 0.6f), null);
        var top = Trigger("LadderTop", new Vector3(0f, 4.8f, 0.6f), new Vector3(1.2f, 1.2f, 1f),
            CharacterAnimatorParameters.EnterLadderTop, CharacterAnimatorParameters.ExitLadderTop, new Vector3(0f, 2.4f, 0.6f), new Vector3(0f, 4f, 2f));
        var c = w.Character(shooter: false);
        // Lets the character settle and the overlap with the bottom trigger be noticed, which
        // Enter takes for granted.
        w.Step(3);
        return new Ladder { W = w, C = c, Bottom = bottom, Top = top };
    }

    private static void Enter(Ladder l)
    {
        Assert.Same(l.Bottom, l.C.Ladder.CurrentTrigger);
        l.W.Input.Tap("Action");
        l.W.Step();
        Assert.True(l.C.Ladder.IsUsingLadder);
        l.W.StepSeconds(1.0); // enter animation, then the climb state
        Assert.True(l.C.Animator!.GetCurrentAnimatorStateInfo(0).IsName(CharacterAnimatorParameters.ClimbLadder));
    }

    [Fact]
    public void Entering_takes_the_body_off_the_controller_and_climbing_up_exits_at_the_top()
    {
        var l = MakeLadder();
        int entered = 0, exited = 0;
        l.C.Ladder.OnEnterLadder.AddListener(() => entered++);
        l.C.Ladder.OnExitLadder.AddListener(() => exited++);
        Enter(l);
        Assert.Equal(1, entered);
        // While the ladder has the body, the ordinary controller, its input and collisions are all
        // off; the checks after the exit make sure each one is turned back on.
        Assert.False(l.C.Controller.Enabled);
        Assert.False(l.C.Input.Enabled);
        Assert.True(l.C.Controller.CustomAction);
        Assert.False(l.C.Motor.DetectCollisions);
        Assert.Equal(1, l.C.Animator!.GetInteger(CharacterAnimatorParameters.ActionState));

        l.W.Input.SetAxis("Vertical", 1f);
        // TriggerExitOnce marks the start of the exit, while IsUsingLadder stays true until the
        // exit animation is over, so the two are waited for separately.
        Assert.True(l.W.Host.StepUntil(() => l.C.Ladder.TriggerExitOnce, 400, CharacterTestWorld.Frame));
        Assert.Same(l.Top, l.C.Ladder.CurrentTrigger);
        // Released before the exit ends, or the held axis would walk the character off the spot
        // checked below.
        l.W.Input.SetAxis("Vertical", 0f);
        Assert.True(l.W.Host.StepUntil(() => !l.C.Ladder.IsUsingLadder, 200, CharacterTestWorld.Frame));
        Assert.Equal(1, exited);
        Assert.True(l.C.Controller.Enabled && l.C.Input.Enabled && l.C.Motor.DetectCollisions);
        Assert.False(l.C.Controller.CustomAction);
        Assert.Equal(0, l.C.Animator.GetInteger(CharacterAnimatorParameters.ActionState));
        // An exact comparison is possible because the exit ends on the ExitTarget itself; only the
        // later check, after physics has run again, uses a tolerance.
        Assert.Equal(new Vector3(0f, 4f, 2f), l.C.Root.Transform.Position);
        l.W.Step(20);
        Assert.True(l.C.Controller.IsGrounded);
        Assert.Equal(4f, l.C.Root.Transform.Position.Y, 1);
    }

    [Fact]
    public void Climbing_down_in_the_bottom_trigger_exits_at_the_bottom()
    {
        var l = MakeLadder();
        Enter(l);
        // The character is still inside the bottom trigger after Enter, so moving down starts the
        // exit at once and 50 frames are enough.
        l.W.Input.SetAxis("Vertical", -1f);
        Assert.True(l.W.Host.StepUntil(() => l.C.Ladder.TriggerExitOnce, 50, CharacterTestWorld.Frame));
        Assert.True(l.W.Host.StepUntil(() => !l.C.Ladder.IsUsingLadder, 100, CharacterTestWorld.Frame));
        l.W.Input.SetAxis("Vertical", 0f);
        l.W.Step(30);
        Assert.True(l.C.Controller.IsGrounded);
        Assert.InRange(l.C.Root.Transform.Position.Y, -0.01f, 0.1f);
    }

    [Fact]
    public void Quick_exit_between_triggers_lets_go_and_the_character_falls()
    {
        var l = MakeLadder();
        Enter(l);
        l.W.Input.SetAxis("Vertical", 1f);
        // CurrentTrigger becomes null once the climb has left the bottom trigger and not yet
        // reached the top one.
        Assert.True(l.W.Host.StepUntil(() => l.C.Ladder.CurrentTrigger is null, 200, CharacterTestWorld.Frame));
        l.W.Input.SetAxis("Vertical", 0f);
        float height = l.C.Root.Transform.Position.Y;
        // Makes sure there is a height to fall from, so that the comparison at the end means
        // something.
        Assert.True(height > 0.5f);
        l.W.Input.Tap("Jump");
        l.W.Step();
        Assert.False(l.C.Ladder.IsUsingLadder);
        l.W.Step(80);
        Assert.True(l.C.Controller.IsGrounded);
        Assert.True(l.C.Root.Transform.Position.Y < height);
    }

    [Fact]
    public void Without_the_action_button_a_ladder_is_not_entered_unless_automatic()
    {
        var l = MakeLadder();
        l.W.Step(10);
        Assert.False(l.C.Ladder.IsUsingLadder);
        // The same trigger is changed in place, and one step without any button is enough to
        // enter.
        l.Bottom.AutoAction = true;
        l.W.Step();
        Assert.True(l.C.Ladder.IsUsingLadder);
    }

    private static (CharacterTestWorld W, CharacterParts C, GenericActionTrigger T) MakeGeneric(Action<GenericActionTrigger> setup)
    {
        var w = new CharacterTestWorld();
        var go = w.World.CreateObject("Lever");
        // With a size of 2 on each side, the box spans x from -1 to 1, y from 0 to 2 and z from
        // -0.5 to 1.5, so it encloses the origin at ground level.
        go.Transform.Position = new Vector3(0f, 1f, 0.5f);
        go.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 2f, 2f); b.IsTrigger = true; });
        // The test's own setup runs last within the initialiser, so it can override the default
        // animation.
        var t = go.AddComponent<GenericActionTrigger>(x => { x.PlayAnimation = CharacterAnimatorControllers.IdleRandomState; setup(x); });
        var c = w.Character(shooter: false);
        return (w, c, t);
    }

    [Fact]
    public void Generic_action_on_the_button_plays_its_animation_and_raises_its_events_on_time()
    {
        var (w, c, t) = MakeGeneric(x => x.ActionDelay = 0.5f);
        int done = 0, delayed = 0;
        t.OnDoAction.AddListener(() => done++);
        t.OnDoActionDelay.AddListener(() => delayed++);
        w.Step(5);
        // Standing in the trigger for five frames must not start the action without the button.
        Assert.Equal(0, done);
        w.Input.Tap("Action");
        w.Step();
        Assert.Equal(1, done);
        Assert.True(c.GenericAction.IsPlayingAnimation);
        Assert.True(c.Controller.CustomAction);
        // The delay is 0.5 s: nothing may happen by 0.4 s, and the event must have come by 0.6 s.
        w.StepSeconds(0.4);
        Assert.Equal(0, delayed);
        w.StepSeconds(0.2);
        Assert.Equal(1, delayed);
        Assert.True(w.Host.StepUntil(() => !c.GenericAction.IsPlayingAnimation, 300, CharacterTestWorld.Frame));
        Assert.False(c.Controller.CustomAction);
        Assert.False(t.IsUsed); // neither automatic nor one-off: usable again
    }

    [Fact]
    public void Automatic_one_off_trigger_runs_once_and_is_destroyed_after_its_delay()
    {
        var (w, c, t) = MakeGeneric(x => { x.AutoAction = true; x.DestroyAfter = true; x.DestroyDelay = 1f; });
        int done = 0;
        t.OnDoAction.AddListener(() => done++);
        w.StepSeconds(0.5);
        Assert.Equal(1, done);
        // Used at once but destroyed only after the 1 s delay, so at 0.5 s the object still
        // exists.
        Assert.True(t.IsUsed);
        Assert.False(t.IsDestroyed);
        // This brings the total to 1.1 s, just past the delay.
        w.StepSeconds(0.6);
        Assert.True(t.IsDestroyed);
        // Long enough for the animation to end, to show that the automatic action does not start a
        // second time.
        w.StepSeconds(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Generic_animation_plays_its_clip_on_its_button()
    {
        var w = new CharacterTestWorld();
        var c = w.Character(shooter: false);
        // The emote button is given a name here, which has to match the one tapped below.
        var anim = c.Root.AddComponent<GenericAnimation>(g => { g.Source = w.Input; g.AnimationClip = CharacterAnimatorControllers.IdleRandomState; g.Names = new CharacterInputNames { Emote = "Emote" }; });
        int played = 0;
        anim.OnPlayAnimation.AddListener(() => played++);
        w.Step(3);
        w.Input.Tap("Emote");
        w.Step(10);
        // Ten frames pass after a single tap, and the event must still have been raised only once.
        Assert.Equal(1, played);
        Assert.True(anim.TriggeredOnce);
        Assert.True(anim.IsPlaying);
    }
}
