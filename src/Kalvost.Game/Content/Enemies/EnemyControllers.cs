/*
 * Builds the animation state machines of the fighter, troll and gunman through one shared routine,
 * so the three differ only in name, playback speed and two flags. Movement runs on the base layer,
 * driven by the input floats and the strafing flag, while attacks run on their own layer and fall
 * back to an empty state. Reactions, stagger, apology and death interrupt the base layer from
 * whatever state it is in. Layers are addressed by position, so the order in which they are added
 * matters as much as their names. Each call makes a new controller.
 */
using Kalvost.Engine.Animation;
using Kalvost.Engine.Rendering;
using Kalvost.Game.AI;
using static Kalvost.Game.AI.EnemyAnimator;

namespace Kalvost.Game.Content.Enemies;

/// <summary>
/// Animator controllers of the three enemy builds. Every parameter the enemy writes exists; the
/// attacks and heavy reactions sit on layer 7 ("Attacks"), reached by transitions named
/// "StrongAttacks"; the troll has a layer 8 whose weight its animation events switch. Poses are
/// the engine's pose names; the rig bridge draws the attack layer over the base while it plays.
/// </summary>
public static class EnemyControllers
{
    public const string FighterName = "EnemyFighter";
    public const string TrollName = "EnemyTroll";
    public const string GunmanName = "EnemyGunman";

    /// <summary>
    /// Indexed by attack id, so it needs an entry for each id the attack loop visits: id 0 gives
    /// Attack1, id 2 gives Attack3.
    /// </summary>
    private static readonly string[] MeleeAttacks = { PoseNames.Attack1, PoseNames.Attack2, PoseNames.Attack3 };

    /// <summary>
    /// Fillers at weight 0 that hold indices 1 to 6. Adding or removing one moves the attack layer
    /// off index 7.
    /// </summary>
    private static readonly string[] SpareLayers = { "UpperBody", "RightArm", "LeftArm", "Head", "Shield", "Additive" };

    public static AnimatorController Fighter() => Build(FighterName, speed: 1f, gunman: false, troll: false);

    /// <summary>The troll: everything plays at 70 % speed, and heavier.</summary>
    public static AnimatorController Troll() => Build(TrollName, speed: 0.7f, gunman: false, troll: true);

    /// <summary>The gunman: aims while standing, shoots as its attack.</summary>
    public static AnimatorController Gunman() => Build(GunmanName, speed: 1f, gunman: true, troll: false);

    private static AnimatorController Build(string name, float speed, bool gunman, bool troll)
    {
        // The attack id starts at 1, so a strong attack fired before any id is written plays state
        // "Attack1". The move set, hit direction, reaction id, attack count, crouching and exit
        // parameters drive no transition here.
        var b = new AnimatorControllerBuilder(name)
            .Float(InputVerticalName).Float(InputHorizontalName).Float(InputMagnitudeName).Float(MoveSetIdName, 3f)
            .Int(AttackIdName, 1).Int(HitDirectionName).Int(ReactionIdName).Int(AttackCountName)
            .Bool(IsCrouchingName).Bool(IsStrafingName).Bool(ExitName)
            .Trigger(StrongAttackName).Trigger(TriggerReactionName).Trigger(ApologizeName).Trigger(DeathName)
            .Trigger(StaggerName).Trigger(StaggerExitName);

        b.Layer("Base", l => BaseLayer(l, speed, gunman));
        foreach (var spare in SpareLayers) b.Layer(spare, 0f, l => l.State(PoseNames.Empty));
        b.Layer("Attacks", l => AttackLayer(l, speed, gunman));
        // Added last, so it gets index 8 and leaves the indices before it the same for all three
        // builds.
        if (troll) b.Layer("TrollUpper", 1f, l => l.State(PoseNames.Empty));
        return b.Build();
    }

    private static void BaseLayer(AnimatorLayerBuilder l, float speed, bool gunman)
    {
        // While the strafing flag is set, Walk is closed and small inputs stay in Idle; only a
        // clear sideways or backward input leaves it.
        l.State("Idle", s => s.Pose(gunman ? PoseNames.Aim : PoseNames.Idle).Length(2f).Speed(speed).Loop()
            .Transition("Walk", t => t.IfGreater(InputMagnitudeName, 0.1f).IfNot(IsStrafingName).Duration(0.2f))
            .Transition("StrafeRight", t => t.If(IsStrafingName).IfGreater(InputHorizontalName, 0.1f).Duration(0.2f))
            .Transition("StrafeLeft", t => t.If(IsStrafingName).IfLess(InputHorizontalName, -0.1f).Duration(0.2f))
            .Transition("Backward", t => t.If(IsStrafingName).IfLess(InputVerticalName, -0.3f).Duration(0.2f)));
        l.State("Walk", s => s.Pose(PoseNames.Walk).Length(1f).Speed(speed).Loop()
            .Transition("Run", t => t.IfGreater(InputMagnitudeName, 0.75f).Duration(0.2f))
            .Transition("Idle", t => t.IfLess(InputMagnitudeName, 0.1f).Duration(0.25f))
            .Transition("StrafeRight", t => t.If(IsStrafingName).IfGreater(InputHorizontalName, 0.1f).Duration(0.2f))
            .Transition("StrafeLeft", t => t.If(IsStrafingName).IfLess(InputHorizontalName, -0.1f).Duration(0.2f))
            .Transition("Backward", t => t.If(IsStrafingName).IfLess(InputVerticalName, -0.3f).Duration(0.2f)));
        // Entered above 0.75 but left below 0.7, so an input hovering around 0.72 does not flicker
        // between Walk and Run. Strafing is reached only by way of Walk or Idle.
        l.State("Run", s => s.Pose(PoseNames.Run).Length(0.7f).Speed(speed).Loop()
            .Transition("Walk", t => t.IfLess(InputMagnitudeName, 0.7f).Duration(0.2f))
            .Transition("Idle", t => t.IfLess(InputMagnitudeName, 0.1f).Duration(0.25f)));
        // Sideways input falling to zero does not end the strafe; clearing the flag does. At
        // horizontal 0.5 and vertical -0.5 it also holds, since Backward needs horizontal under
        // 0.3.
        l.State("StrafeRight", s => s.Pose(PoseNames.StrafeRight).Length(1f).Speed(speed).Loop()
            .Transition("Idle", t => t.IfNot(IsStrafingName).Duration(0.2f))
            .Transition("StrafeLeft", t => t.IfLess(InputHorizontalName, -0.1f).Duration(0.2f))
            .Transition("Backward", t => t.IfLess(InputVerticalName, -0.3f).IfLess(InputHorizontalName, 0.3f).Duration(0.2f)));
        l.State("StrafeLeft", s => s.Pose(PoseNames.StrafeLeft).Length(1f).Speed(speed).Loop()
            .Transition("Idle", t => t.IfNot(IsStrafingName).Duration(0.2f))
            .Transition("StrafeRight", t => t.IfGreater(InputHorizontalName, 0.1f).Duration(0.2f))
            .Transition("Backward", t => t.IfLess(InputVerticalName, -0.3f).Duration(0.2f)));
        // Two separate transitions to Idle, so either condition is enough. Entry is below -0.3 and
        // exit above -0.2, so -0.25 keeps the current state.
        l.State("Backward", s => s.Pose(PoseNames.Walk).Length(1f).Speed(speed).Loop()
            .Transition("Idle", t => t.IfNot(IsStrafingName).Duration(0.2f))
            .Transition("Idle", t => t.IfGreater(InputVerticalName, -0.2f).Duration(0.2f)));
        // No transition leads here, so the state has to be played directly by name.
        l.State(RollState, s => s.Pose(PoseNames.Roll).Length(0.8f).Speed(speed)
            .Transition("Idle", t => t.ExitTime(0.9f).Duration(0.1f)));
        l.State("Reaction", s => s.Pose(PoseNames.HitLight).Length(0.5f).Speed(speed)
            .Transition("Idle", t => t.ExitTime(0.85f).Duration(0.1f)));
        // Loops until the stagger exit trigger arrives, with no exit time to end it. Like Death,
        // it is not given the build's speed, so the troll's is not slowed.
        l.State("Stagger", s => s.Pose(PoseNames.HitHeavy).Length(1f).Loop()
            .Transition("Idle", t => t.If(StaggerExitName).Duration(0.2f)));
        l.State("Apologize", s => s.Pose(PoseNames.KnockDown).Length(1.5f).Speed(speed)
            .Transition("Idle", t => t.ExitTime(1f).Duration(0.3f)));
        // Has no way out of its own; only the any-state triggers below could leave it.
        l.State("Death", s => s.Pose(PoseNames.Death).Length(1.2f));
        l.AnyState("Reaction", t => t.If(TriggerReactionName).Duration(0.05f));
        // Refusing a transition to itself keeps a repeated trigger from restarting the stagger
        // halfway.
        l.AnyState("Stagger", t => t.If(StaggerName).Duration(0.1f).CanTransitionToSelf(false));
        l.AnyState("Apologize", t => t.If(ApologizeName).Duration(0.1f).CanTransitionToSelf(false));
        l.AnyState("Death", t => t.If(DeathName).Duration(0.1f).CanTransitionToSelf(false));
        l.DefaultState("Idle");
    }

    private static void AttackLayer(AnimatorLayerBuilder l, float speed, bool gunman)
    {
        l.State(PoseNames.Empty);
        for (int id = 0; id < 3; id++)
        {
            string state = "Attack" + id;
            // State names count from 0 and pose names from 1: id 1 is state "Attack1" showing pose
            // Attack2. A gunman shows the same shot for all three ids.
            string pose = gunman ? PoseNames.Shoot : MeleeAttacks[id];
            l.State(state, s => s.Pose(pose).Length(gunman ? 0.6f : 1.1f).Speed(speed)
                .Behaviour<AnimStateControl>(c => { c.isStart = true; c.isEnd = true; })
                .Behaviour<EnemyHitBoxStateMachine>(h => { h.startDamage = 0.3f; h.endDamage = 0.6f; })
                .Transition(PoseNames.Empty, t => t.ExitTime(0.95f).Duration(0.1f)));
            // A copy for each pass: the loop variable is shared between passes, so a lambda run
            // after the loop would see 3. An id outside 0 to 2 matches no transition and starts no
            // attack.
            int attackId = id;
            l.AnyState(state, t => t.If(StrongAttackName).IfEquals(AttackIdName, attackId).Name(StrongAttacksTransition)
                .Duration(0.1f).CanTransitionToSelf(false));
        }
        l.State(BigFromFrontState, s => s.Pose(PoseNames.HitHeavy).Length(0.8f).Speed(speed)
            .Transition(PoseNames.Empty, t => t.ExitTime(0.9f).Duration(0.1f)));
        l.DefaultState(PoseNames.Empty);
    }
}
