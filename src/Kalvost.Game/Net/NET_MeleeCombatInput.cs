using Kalvost.Networking;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.Net;

/// <summary>
/// Melee input of the online character. Attack windows, trigger resets, breaks and recoils run only
/// on the owner; weak and strong attacks are played on every peer. A hit that lands on a copy here is
/// decided here (blocking read from the copy's streamed "IsBlocking") and sent to the victim's owner
/// as "ApplyDamage", so every hit counts once, where the victim's health lives.
/// </summary>
public class NET_MeleeCombatInput : MeleeCombatInput, INetMeleeInput
{
    private NetView? _view;

    private NetView? View => _view ??= GetComponent<NetView>();

    private bool IsMine => NetAnimatorCalls.Owns(View);

    /// <summary>Hits sent to other peers' owners (for tests and figures).</summary>
    public int HitsForwarded { get; private set; }

    public override void OnEnableAttack() { if (IsMine) base.OnEnableAttack(); }

    public override void OnDisableAttack() { if (IsMine) base.OnDisableAttack(); }

    public override void ResetAttackTriggers() { if (IsMine) base.ResetAttackTriggers(); }

    public override void BreakAttack(int breakAtkID) { if (IsMine) base.BreakAttack(breakAtkID); }

    public override void OnRecoil(int recoilID) { if (IsMine) base.OnRecoil(recoilID); }

    public override void TriggerWeakAttack() => Attack(CharacterAnimatorParameters.WeakAttack);

    public override void TriggerStrongAttack() => Attack(CharacterAnimatorParameters.StrongAttack);

    private void Attack(string trigger)
    {
        var a = Animator;
        if (a is null) return;
        a.SetInteger(CharacterAnimatorParameters.AttackId, MeleeManager?.GetAttackID() ?? 0);
        if (IsMine) NetAnimatorCalls.SetTrigger(View, a, trigger);
    }

    public override void OnReceiveAttack(DamageRecord damage, MeleeManager? attacker)
    {
        if (damage is null) return;
        bool mine = IsMine;
        // a copy runs no input: its guard is what its owner streams
        if (!mine) IsBlocking = NetMeleeHits.StreamedGuard(Animator, IsBlocking);
        if (Controller is not null) BlockHandling(damage, attacker);
        damage.HitReaction = !IsBlocking;
        if (!mine) IsBlocking = false;
        if (NetMeleeHits.Deliver(mine, View!, Controller, damage, Transform)) HitsForwarded++;
    }
}
