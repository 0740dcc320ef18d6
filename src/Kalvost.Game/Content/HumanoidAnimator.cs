/*
 * Assembles a one-layer state graph in a single pass: declare the parameters, add the states with
 * their own exits, then add the any-state entries that interrupt whatever is playing. Grounded
 * movement climbs a ladder of Idle, Walk, Run and Sprint one neighbour at a time, and each of
 * those four drops to Falling when ground contact is lost. One-shot actions time out, mostly to
 * Idle, from where movement input picks the gait again. Jump, Roll and the ladder states have no
 * entry from ordinary movement here, so they rely on being played by name.
 */
using Kalvost.Engine.Animation;
using P = Kalvost.Toolkit.Character.Animation.CharacterAnimatorParameters;

namespace Kalvost.Game.Content;

/// <summary>
/// The player's animator controller: the character framework's parameters, locomotion by input
/// magnitude, jump and fall by ground contact, and the action states the framework plays by name.
/// Pose names are the renderer's.
/// </summary>
public static class HumanoidAnimator
{
    /// <summary>
    /// Declares parameters before the layer that tests them, then returns the built controller;
    /// each call uses a fresh builder, so results share no builder state.
    /// </summary>
    public static AnimatorController Build(string name = "Humanoid")
    {
        // IsGrounded starts true because Idle leaves for Falling whenever it is false; a false
        // default would start the character falling until the flag was first written. The literal
        // "force" must match the any-state entry for Force below.
        var b = new AnimatorControllerBuilder(name)
            .Float(P.InputHorizontal).Float(P.InputVertical).Float(P.InputMagnitude)
            .Bool(P.IsGrounded, true).Bool(P.IsStrafing).Bool(P.IsSprinting).Bool(P.IsCrouching).Bool(P.IsDead)
            .Float(P.GroundDistance).Float(P.VerticalVelocity)
            .Int(P.IdleRandom).Trigger(P.IdleRandomTrigger).Int(P.ActionState)
            .Int(P.HitDirection).Int(P.ReactionId).Int(P.RecoilId).Trigger(P.TriggerReaction).Trigger(P.TriggerRecoil).Trigger(P.ResetState)
            .Int(P.AttackId).Int(P.DefenseId).Bool(P.IsBlocking).Trigger(P.WeakAttack).Trigger(P.StrongAttack)
            .Bool(P.IsAiming).Bool(P.CanAim).Trigger(P.Reload).Int(P.ReloadId).Trigger(P.Shoot).Int(P.ShotId)
            .Int(P.MoveSetId).Int(P.UpperBodyId).Int(P.EquipItemId).Trigger(P.EquipItem)
            .Trigger("force");
        b.Layer("Base", l =>
        {
            l.DefaultState("Idle");
            // Input magnitude picks the gait: above 0.1 walks, above 0.6 runs. From rest, 0.8
            // passes through Walk first, since Idle has no direct way to Run.
            l.State("Idle", s => s.Length(2f).Loop().Pose("idle")
                .Transition("Walk", t => t.IfGreater(P.InputMagnitude, 0.1f).Duration(0.15f))
                .Transition("Falling", t => t.IfNot(P.IsGrounded).Duration(0.2f)));
            l.State("Walk", s => s.Length(1f).Loop().Pose("walk")
                .Transition("Idle", t => t.IfLess(P.InputMagnitude, 0.1f).Duration(0.15f))
                .Transition("Run", t => t.IfGreater(P.InputMagnitude, 0.6f).Duration(0.15f))
                .Transition("Falling", t => t.IfNot(P.IsGrounded).Duration(0.2f)));
            l.State("Run", s => s.Length(0.7f).Loop().Pose("run")
                .Transition("Walk", t => t.IfLess(P.InputMagnitude, 0.6f).Duration(0.15f))
                .Transition("Sprint", t => t.If(P.IsSprinting).Duration(0.15f))
                .Transition("Falling", t => t.IfNot(P.IsGrounded).Duration(0.2f)));
            // Sprint ends on its flag, not on input, so a player who lets go of the stick while
            // the flag is set stays here; once it clears, the way down is Run, Walk, Idle.
            l.State("Sprint", s => s.Length(0.55f).Loop().Pose("sprint")
                .Transition("Run", t => t.IfNot(P.IsSprinting).Duration(0.15f))
                .Transition("Falling", t => t.IfNot(P.IsGrounded).Duration(0.2f)));
            // Leaves at 90% of 0.5 s, about 0.45 s in, without testing the ground; a jump that has
            // already landed passes through Falling, which then exits to Idle.
            l.State("Jump", s => s.Length(0.5f).Pose("jump")
                .Transition("Falling", t => t.ExitTime(0.9f).Duration(0.1f)));
            l.State("JumpMove", s => s.Length(0.5f).Pose("jump")
                .Transition("Falling", t => t.ExitTime(0.9f).Duration(0.1f)));
            l.State("Falling", s => s.Length(1f).Loop().Pose("fall")
                .Transition("Idle", t => t.If(P.IsGrounded).Duration(0.15f)));
            l.State("Roll", s => s.Length(0.7f).Pose("roll")
                .Transition("Idle", t => t.ExitTime(1f).Duration(0.1f)));
            for (int id = 1; id <= 3; id++)
            {
                // These locals belong to one pass of the loop, so each lambda keeps its own names;
                // capturing id directly would share one variable among all three.
                string state = "Attack" + id;
                string pose = "attack" + id;
                l.State(state, s => s.Length(0.6f).Pose(pose).Tag("Attack")
                    .Transition("Idle", t => t.ExitTime(1f).Duration(0.1f)));
            }
            l.State("Block", s => s.Length(1f).Loop().Pose("block")
                .Transition("Idle", t => t.IfNot(P.IsBlocking).Duration(0.1f)));
            l.State("HitLight", s => s.Length(0.4f).Pose("hit_light")
                .Transition("Idle", t => t.ExitTime(1f).Duration(0.1f)));
            l.State("HitHeavy", s => s.Length(0.8f).Pose("hit_heavy")
                .Transition("Idle", t => t.ExitTime(1f).Duration(0.1f)));
            // Death neither loops nor has an exit of its own, so the character stays down until an
            // any-state entry such as ResetState, or a play by name, moves it.
            l.State("Death", s => s.Length(1.2f).Pose("death"));
            l.State("Aim", s => s.Length(1f).Loop().Pose("aim")
                .Transition("Idle", t => t.IfNot(P.IsAiming).Duration(0.1f)));
            // Returns to Aim after 0.25 s even for a shot fired without aiming; Aim then falls
            // back to Idle because IsAiming is false.
            l.State("Shot", s => s.Length(0.25f).Pose("shoot")
                .Transition("Aim", t => t.ExitTime(1f).Duration(0.05f)));
            l.State("Reload", s => s.Length(1.2f).Pose("reload").Tag(P.IsReloadingTag)
                .Transition("Idle", t => t.ExitTime(1f).Duration(0.1f)));
            // Climbing loops with no exit here; the two enter states lead into it by themselves,
            // while the exit states have to be played by name.
            l.State(P.ClimbLadder, s => s.Length(1f).Loop().Pose("climb"));
            l.State(P.EnterLadderBottom, s => s.Length(0.5f).Pose("climb").Transition(P.ClimbLadder, t => t.ExitTime(1f)));
            l.State(P.EnterLadderTop, s => s.Length(0.5f).Pose("climb").Transition(P.ClimbLadder, t => t.ExitTime(1f)));
            l.State(P.ExitLadderTop, s => s.Length(0.6f).Pose("climb").Transition("Idle", t => t.ExitTime(1f)));
            l.State(P.ExitLadderBottom, s => s.Length(0.4f).Pose("climb").Transition("Idle", t => t.ExitTime(1f)));
            l.State("Action", s => s.Length(1f).Pose("action").Transition("Idle", t => t.ExitTime(1f).Duration(0.1f)));
            l.State("Force", s => s.Length(0.6f).Pose("action").Transition("Idle", t => t.ExitTime(1f).Duration(0.1f)));

            l.AnyState("Death", t => t.If(P.IsDead).Duration(0.1f));
            // AttackId 1 and 2 choose their own swing. The later WeakAttack entry has no id test
            // and catches other values, so it must stay below these two: AttackId 2 satisfies both
            // it and the Attack2 entry.
            l.AnyState("Attack1", t => t.If(P.WeakAttack).IfEquals(P.AttackId, 1).Duration(0.08f));
            l.AnyState("Attack2", t => t.If(P.WeakAttack).IfEquals(P.AttackId, 2).Duration(0.08f));
            l.AnyState("Attack3", t => t.If(P.StrongAttack).Duration(0.08f));
            l.AnyState("Attack1", t => t.If(P.WeakAttack).Duration(0.08f));
            // Blocking and aiming are held flags rather than one-off triggers, so both entries
            // also test IsDead; otherwise a flag still set at death could pull the character back
            // out of Death.
            l.AnyState("Block", t => t.If(P.IsBlocking).IfNot(P.IsDead).Duration(0.1f));
            // ReactionId is a whole number, so above 0.5 means 1 or more: 1 plays HitHeavy, while
            // 0 falls to the unconditional HitLight entry below.
            l.AnyState("HitHeavy", t => t.If(P.TriggerReaction).IfGreater(P.ReactionId, 0.5f).Duration(0.05f));
            l.AnyState("HitLight", t => t.If(P.TriggerReaction).Duration(0.05f));
            l.AnyState("Aim", t => t.If(P.IsAiming).IfNot(P.IsDead).Duration(0.1f));
            l.AnyState("Shot", t => t.If(P.Shoot).Duration(0.02f));
            l.AnyState("Reload", t => t.If(P.Reload).Duration(0.1f));
            l.AnyState("Force", t => t.If("force").Duration(0.1f));
            l.AnyState("Idle", t => t.If(P.ResetState).Duration(0.1f));
        });
        return b.Build();
    }
}
