/*
 * Builds the state machine that the animator benchmark drives. States, parameters and events are
 * tied together by strings alone: the parameter names must match the ones the benchmark hashes,
 * and the event names must match the methods of AnimationEventSink. A rename has to be made in all
 * those places.
 */
using System.Numerics;
using Kalvost.Engine.Animation;

namespace Kalvost.Bench.Animation;

/// <summary>A humanoid enemy controller of typical size: locomotion, attacks, reactions, an arms layer.</summary>
internal static class BenchControllers
{
    /// <summary>
    /// Idle leaves for Walk or Strafe on the same magnitude test and splits on IsStrafing, so at
    /// most one of the two can pass. Moving needs more than 0.1 and stopping less than 0.1, so a
    /// value of exactly 0.1 changes nothing. Attack and Reaction are entered from any state by
    /// trigger and fall back to Idle by exit time, Reaction also by ResetState. Aim has no
    /// transition out, so the arms layer stays there once AttackID has been 2.
    /// </summary>
    public static AnimatorController Enemy() => new AnimatorControllerBuilder("BenchEnemy")
        .Float("InputVertical").Float("InputHorizontal").Float("InputMagnitude").Float("MoveSet_ID", 3f)
        .Int("AttackID", 1).Int("ReactionID").Bool("IsStrafing").Bool("IsGrounded", true)
        .Trigger("StrongAttack").Trigger("TriggerReaction").Trigger("ResetState")
        .Layer("Base", l => l
            .State("Idle", s => s.Length(2f).Loop().Event(0.5f, "Breathe")
                .Transition("Walk", t => t.IfGreater("InputMagnitude", 0.1f).IfNot("IsStrafing").Duration(0.2f))
                .Transition("Strafe", t => t.IfGreater("InputMagnitude", 0.1f).If("IsStrafing").Duration(0.2f)))
            .State("Walk", s => s.Length(1f).Loop().RootMotion(new Vector3(0, 0, 1.5f)).Event(0f, "Footstep").Event(0.5f, "Footstep")
                .Transition("Idle", t => t.IfLess("InputMagnitude", 0.1f).Duration(0.25f))
                .Transition("Strafe", t => t.If("IsStrafing").Duration(0.2f)))
            .State("Strafe", s => s.Length(1f).Loop().RootMotion(new Vector3(1f, 0, 0))
                .Transition("Walk", t => t.IfNot("IsStrafing").Duration(0.2f))
                .Transition("Idle", t => t.IfLess("InputMagnitude", 0.1f).Duration(0.25f)))
            .State("Attack", s => s.Length(1.2f).Tag("Attack").Event(0.4f, "AttackHit").Behaviour<HitWindowBehaviour>()
                .Transition("Idle", t => t.ExitTime(0.9f).Duration(0.1f)))
            .State("Reaction", s => s.Length(0.6f).Tag("Reaction")
                .Transition("Idle", t => t.ExitTime(0.8f).Duration(0.15f))
                .Transition("Idle", t => t.If("ResetState").Duration(0.1f)))
            .AnyState("Attack", t => t.If("StrongAttack").Name("StrongAttacks").Duration(0.1f).CanTransitionToSelf(false))
            .AnyState("Reaction", t => t.If("TriggerReaction").Duration(0.05f)))
        .Layer("UpperBody", 0.5f, l => l.Mask("Arms")
            .State("Empty")
            .State("Aim", s => s.Length(0.8f).Loop())
            .AnyState("Aim", t => t.IfEquals("AttackID", 2).CanTransitionToSelf(false).Duration(0.2f)))
        .Build();
}
