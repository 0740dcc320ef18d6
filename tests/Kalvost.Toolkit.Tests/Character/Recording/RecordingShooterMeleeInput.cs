/*
 * Logs the combat input operations by name and then runs the ShooterMeleeInput versions, so a test
 * can tell which of them input, frames and hits lead to. Each entry is added before its base call,
 * so an operation started by another appears after it in the list.
 */
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingShooterMeleeInput : ShooterMeleeInput
{
    /// <summary>
    /// Frame updates add entries too, so the list grows with each step. A test that compares exact
    /// order has to clear or filter it first.
    /// </summary>
    public readonly List<string> Calls = new();

    public override void UpdateMeleeAnimations() { Calls.Add(nameof(UpdateMeleeAnimations)); base.UpdateMeleeAnimations(); }

    public override void UpdateShooterAnimations() { Calls.Add(nameof(UpdateShooterAnimations)); base.UpdateShooterAnimations(); }

    public override void UpdateAimHud() { Calls.Add(nameof(UpdateAimHud)); base.UpdateAimHud(); }

    public override void OnEnableAttack() { Calls.Add(nameof(OnEnableAttack)); base.OnEnableAttack(); }

    public override void OnDisableAttack() { Calls.Add(nameof(OnDisableAttack)); base.OnDisableAttack(); }

    public override void ResetAttackTriggers() { Calls.Add(nameof(ResetAttackTriggers)); base.ResetAttackTriggers(); }

    public override void BreakAttack(int breakAtkID) { Calls.Add(nameof(BreakAttack)); base.BreakAttack(breakAtkID); }

    public override void OnRecoil(int recoilID) { Calls.Add(nameof(OnRecoil)); base.OnRecoil(recoilID); }

    public override void TriggerWeakAttack() { Calls.Add(nameof(TriggerWeakAttack)); base.TriggerWeakAttack(); }

    public override void TriggerStrongAttack() { Calls.Add(nameof(TriggerStrongAttack)); base.TriggerStrongAttack(); }

    public override void OnReceiveAttack(DamageRecord damage, MeleeManager? attacker) { Calls.Add(nameof(OnReceiveAttack)); base.OnReceiveAttack(damage, attacker); }
}
