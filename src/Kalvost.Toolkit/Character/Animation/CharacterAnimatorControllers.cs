/*
 * Builds the character's animator controller in code: CreateDefault declares the parameters, fills
 * the base layer and then the arms layer, and returns the built result. Base-layer states are
 * entered through any-state transitions driven by parameters, or by name when a component such as
 * LadderAction cross-fades to them. One-shot states go back to Locomotion when they end, while
 * Dead has no transition out of its own. State and parameter names are the contract with the
 * components, so a rename has to reach both sides.
 */
using Kalvost.Engine.Animation;
using Kalvost.Engine.Rendering;
using Kalvost.Toolkit.Character.Melee;
using P = Kalvost.Toolkit.Character.Animation.CharacterAnimatorParameters;

namespace Kalvost.Toolkit.Character.Animation;

/// <summary>
/// A ready animator controller with every parameter the character components drive: a base layer
/// (locomotion, jumps, roll, attacks with damage windows, reactions, ladder, death, random idles) and
/// an arms-only layer (reload, shot recoil, equip). State names are the ones the components play; poses are
/// the engine's pose names.
/// </summary>
public static class CharacterAnimatorControllers
{
    public const string Locomotion = "Locomotion";
    /// <summary>
    /// The state name differs from the trigger that starts it: trigger "WeakAttack" leads to state
    /// "WeakAttack_A", and the strong attack follows the same pattern.
    /// </summary>
    public const string WeakAttack = "WeakAttack_A";
    public const string StrongAttack = "StrongAttack_A";
    public const string HitReaction = "HitReaction";
    public const string Recoil = "Recoil";
    public const string Dead = "Dead";
    public const string IdleRandomState = "IdleRandom";
    /// <summary>
    /// Index of the "Arms" layer, which holds only while that layer is the second one added in
    /// CreateDefault; a layer inserted before it would shift the number.
    /// </summary>
    public const int ArmsLayer = 1;

    /// <summary>
    /// Builds the controller; the attack windows open between the given fractions of the attack states.
    /// A game adds its own parameters and base-layer states through <paramref name="extend"/>; its
    /// any-state transitions are tried before the shared ones.
    /// </summary>
    public static AnimatorController CreateDefault(string name = "Character", float attackLength = 0.6f, float weakStart = 0.3f, float weakEnd = 0.6f,
        Action<AnimatorControllerBuilder, AnimatorLayerBuilder>? extend = null)
    {
        var b = new AnimatorControllerBuilder(name);
        // The four loops declare each parameter with the type its users need: a name moved to
        // another loop would no longer fit the SetFloat, SetInteger or SetBool calls, or the
        // conditions below, that use it.
        foreach (var f in new[] { P.InputHorizontal, P.InputVertical, P.InputMagnitude, P.GroundDistance, P.VerticalVelocity, P.MoveSetId, P.UpperBodyId })
            b.Float(f);
        foreach (var i in new[] { P.IdleRandom, P.ActionState, P.HitDirection, P.ReactionId, P.RecoilId, P.AttackId, P.DefenseId, P.ReloadId, P.ShotId, P.EquipItemId })
            b.Int(i);
        foreach (var x in new[] { P.IsGrounded, P.IsStrafing, P.IsSprinting, P.IsCrouching, P.IsDead, P.IsBlocking, P.IsAiming, P.CanAim })
            b.Bool(x);
        foreach (var t in new[] { P.IdleRandomTrigger, P.TriggerReaction, P.TriggerRecoil, P.ResetState, P.WeakAttack, P.StrongAttack, P.Reload, P.Shoot, P.EquipItem })
            b.Trigger(t);

        b.Layer("Base", l =>
        {
            l.DefaultState(Locomotion).IKPass();
            l.State(Locomotion, s => s.Length(1f).Loop().Pose(PoseNames.Locomotion));
            Once(l, P.Roll, 0.8f, PoseNames.Roll);
            Once(l, P.Jump, 0.7f, PoseNames.Jump);
            Once(l, P.JumpMove, 0.7f, PoseNames.Jump);
            Once(l, HitReaction, 0.5f, PoseNames.HitLight);
            Once(l, Recoil, 0.5f, PoseNames.HitLight);
            Once(l, IdleRandomState, 2f, PoseNames.Idle);
            // The window is a fraction of the state, so it scales with attackLength: by default
            // 0.3 to 0.6 of 0.6 s, which is damage from 0.18 s to 0.36 s.
            l.State(WeakAttack, s => s.Length(attackLength).Pose(PoseNames.Attack1)
                .Behaviour(() => new MeleeAttackControl { Window = new MeleeAttackWindow { StartDamage = weakStart, EndDamage = weakEnd } })
                .Transition(Locomotion, t => t.ExitTime(1f).Duration(0.1f)));
            // Lasts half as long again as the weak attack and deals double damage with the same
            // fractions: by default 0.9 s long, with the window from 0.27 s to 0.54 s.
            l.State(StrongAttack, s => s.Length(attackLength * 1.5f).Pose(PoseNames.Attack3)
                .Behaviour(() => new MeleeAttackControl { Window = new MeleeAttackWindow { StartDamage = weakStart, EndDamage = weakEnd, DamageMultiplier = 2f } })
                .Transition(Locomotion, t => t.ExitTime(1f).Duration(0.1f)));
            // Both enter states run to their end and lead into ClimbLadder by themselves.
            // LadderAction moves the body only in ClimbLadder and refuses to exit during the enter
            // states, so without this transition the character would hang at the start.
            l.State(P.EnterLadderBottom, s => s.Length(0.6f).Pose(PoseNames.Climb).Transition(P.ClimbLadder, t => t.ExitTime(1f)));
            l.State(P.EnterLadderTop, s => s.Length(0.8f).Pose(PoseNames.Climb).Transition(P.ClimbLadder, t => t.ExitTime(1f)));
            // Loops with no transition of its own, because the length of a climb depends on input;
            // LadderAction cross-fades to an exit state by name.
            l.State(P.ClimbLadder, s => s.Length(1f).Loop().Pose(PoseNames.Climb));
            Once(l, P.ExitLadderBottom, 0.5f, PoseNames.Climb);
            Once(l, P.ExitLadderTop, 1f, PoseNames.Climb);
            l.State(Dead, s => s.Length(1.5f).Pose(PoseNames.Death));
            // IsDead is a bool that can stay true, so transitions to self are off; otherwise the
            // death state could restart again and again.
            l.AnyState(Dead, t => t.If(P.IsDead).CanTransitionToSelf(false).Duration(0.1f));
            // Runs after the Dead transition and before the attack and reaction ones, so a game's
            // any-state transitions take precedence over those but not over death.
            extend?.Invoke(b, l);
            l.AnyState(WeakAttack, t => t.If(P.WeakAttack).IfNot(P.IsDead).Duration(0.05f));
            l.AnyState(StrongAttack, t => t.If(P.StrongAttack).IfNot(P.IsDead).Duration(0.05f));
            l.AnyState(HitReaction, t => t.If(P.TriggerReaction).IfNot(P.IsDead).Duration(0.05f));
            l.AnyState(Recoil, t => t.If(P.TriggerRecoil).IfNot(P.IsDead).Duration(0.05f));
            l.AnyState(IdleRandomState, t => t.If(P.IdleRandomTrigger).Duration(0.2f));
        });
        b.Layer("Arms", 0f, l =>
        {
            l.Mask("Arms");
            // Has no pose; the reload, shoot and equip states return here when they end.
            l.State(PoseNames.Empty, s => s.Length(1f).Loop());
            // The tag lets code ask through HasStateTag whether a reload is running without
            // knowing the state's name.
            l.State(P.Reload, s => s.Length(1.5f).Tag(P.IsReloadingTag).Pose(PoseNames.Reload).Transition(PoseNames.Empty, t => t.ExitTime(1f)));
            l.State(P.Shoot, s => s.Length(0.15f).Pose(PoseNames.Shoot).Transition(PoseNames.Empty, t => t.ExitTime(1f)));
            l.State("Equip", s => s.Length(0.5f).Tag(P.IsEquippingTag).Pose(PoseNames.Action).Transition(PoseNames.Empty, t => t.ExitTime(1f)));
            l.AnyState(P.Reload, t => t.If(P.Reload));
            l.AnyState(P.Shoot, t => t.If(P.Shoot));
            l.AnyState("Equip", t => t.If(P.EquipItem));
        });
        return b.Build();
    }

    /// <summary>
    /// Adds a state that plays once to its end (exit time 1) and then blends into Locomotion.
    /// LadderAction relies on this for its exit states: it sees the exit as finished when the
    /// animator has left the state or its normalized time reaches 1.
    /// </summary>
    private static void Once(AnimatorLayerBuilder l, string name, float length, string pose)
        => l.State(name, s => s.Length(length).Pose(pose).Transition(Locomotion, t => t.ExitTime(1f).Duration(0.1f)));
}
