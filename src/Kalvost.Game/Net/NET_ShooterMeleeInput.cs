using Kalvost.Net.Protocol;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Net;

/// <summary>
/// The online character's combined firearm and melee input: attack, recoil and arms-layer changes
/// play on every peer; attack windows, hit intake and the aim display run on the owner only. The
/// arms layer's weight goes out only when it changed, unbuffered: a late joiner gets it from the
/// next change, and the room's buffer does not grow with every frame.
/// </summary>
public class NET_ShooterMeleeInput : ShooterMeleeInput, INetMeleeInput
{
    private readonly NetLayerWeight _armsWeight = new();

    /// <summary>"SetLayerWeight" calls sent (for tests and figures).</summary>
    public int LayerWeightsSent => _armsWeight.Sent;

    public int HitsForwarded { get; private set; }

    protected override void ApplyArmsLayerWeight(float weight)
    {
        if (NetOwnership.Of(this, out var view) != NetRole.Owner)
        {
            base.ApplyArmsLayerWeight(weight);
            return;
        }
        _armsWeight.Update(view, ArmsLayer, weight);
    }

    public override void ResetAttackTriggers()
    {
        switch (NetOwnership.Of(this, out var view))
        {
            case NetRole.Owner:
                view!.BeginRpc("ResetTrigger", CallTarget.All).Add(CharacterAnimatorParameters.WeakAttack).Send();
                view.BeginRpc("ResetTrigger", CallTarget.All).Add(CharacterAnimatorParameters.StrongAttack).Send();
                break;
            case NetRole.Offline: base.ResetAttackTriggers(); break;
        }
    }

    public override void OnRecoil(int recoilID)
    {
        var role = NetOwnership.Of(this, out var view);
        if (role == NetRole.Offline) { base.OnRecoil(recoilID); return; }
        // a copy's recoil comes from its owner's triggers
        if (role != NetRole.Owner || Animator is null) return;
        Animator.SetInteger(CharacterAnimatorParameters.RecoilId, recoilID);
        view!.BeginRpc("SetTrigger", CallTarget.All).Add(CharacterAnimatorParameters.TriggerRecoil).Send();
        view.BeginRpc("SetTrigger", CallTarget.All).Add(CharacterAnimatorParameters.ResetState).Send();
        ResetAttackTriggers();
    }

    public override void TriggerWeakAttack() => Attack(CharacterAnimatorParameters.WeakAttack);

    public override void TriggerStrongAttack() => Attack(CharacterAnimatorParameters.StrongAttack);

    private void Attack(string trigger)
    {
        var role = NetOwnership.Of(this, out var view);
        if (role == NetRole.Offline)
        {
            if (trigger == CharacterAnimatorParameters.WeakAttack) base.TriggerWeakAttack();
            else base.TriggerStrongAttack();
            return;
        }
        if (Animator is not { } a) return;
        a.SetInteger(CharacterAnimatorParameters.AttackId, MeleeManager?.GetAttackID() ?? 0);
        if (role == NetRole.Owner) view!.BeginRpc("SetTrigger", CallTarget.All).Add(trigger).Send();
    }

    public override void OnEnableAttack()
    {
        if (NetOwnership.Of(this, out _) != NetRole.Copy) base.OnEnableAttack();
    }

    public override void OnDisableAttack()
    {
        if (NetOwnership.Of(this, out _) != NetRole.Copy) base.OnDisableAttack();
    }

    public override void BreakAttack(int breakAtkID)
    {
        if (NetOwnership.Of(this, out _) != NetRole.Copy) base.BreakAttack(breakAtkID);
    }

    public override void OnReceiveAttack(DamageRecord damage, MeleeManager? attacker)
    {
        if (damage is null) return;
        var role = NetOwnership.Of(this, out var view);
        if (role == NetRole.Offline) { base.OnReceiveAttack(damage, attacker); return; }
        bool mine = role == NetRole.Owner;
        // a copy runs no input: its guard is what its owner streams
        if (!mine) IsBlocking = NetMeleeHits.StreamedGuard(Animator, IsBlocking);
        if (Controller is not null) BlockHandling(damage, attacker);
        damage.HitReaction = !IsBlocking;
        if (!mine) IsBlocking = false;
        if (NetMeleeHits.Deliver(mine, view!, Controller, damage, Transform)) HitsForwarded++;
    }

    public override void UpdateAimHud()
    {
        Controller ??= GetComponent<ThirdPersonController>();
        if (NetOwnership.Of(this, out _) != NetRole.Copy) base.UpdateAimHud();
    }
}
