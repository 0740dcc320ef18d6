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
public class NET_ShooterMeleeInput : ShooterMeleeInput
{
    private float _sentWeight = float.NaN;

    /// <summary>"SetLayerWeight" calls sent (for tests and figures).</summary>
    public int LayerWeightsSent { get; private set; }

    protected override void ApplyArmsLayerWeight(float weight)
    {
        if (NetOwnership.Of(this, out var view) != NetRole.Owner)
        {
            base.ApplyArmsLayerWeight(weight);
            return;
        }
        if (weight.Equals(_sentWeight)) return;
        _sentWeight = weight;
        LayerWeightsSent++;
        view!.BeginRpc("SetLayerWeight", CallTarget.All).Add(ArmsLayer).Add(weight).Send();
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
        Animator?.SetInteger(CharacterAnimatorParameters.RecoilId, recoilID);
        if (role != NetRole.Owner || Animator is null) return;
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

    public override void OnReceiveAttack(DamageRecord damage, MeleeManager? attacker)
    {
        if (damage is null) return;
        var role = NetOwnership.Of(this, out _);
        if (role == NetRole.Offline) { base.OnReceiveAttack(damage, attacker); return; }
        BlockHandling(damage, attacker);
        damage.HitReaction = !IsBlocking;
        if (role == NetRole.Owner && Controller is { IsDestroyed: false } c) c.TakeDamage(damage);
    }

    public override void UpdateAimHud()
    {
        Controller ??= GetComponent<ThirdPersonController>();
        if (NetOwnership.Of(this, out _) != NetRole.Copy) base.UpdateAimHud();
    }
}
