/*
 * Logs the attack, recoil and defence callbacks by name and then runs the base, so combat behaves
 * as usual while a test reads the sequence.
 */
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingMeleeCombatInput : MeleeCombatInput
{
    /// <summary>
    /// Shared by the overrides, so it gives one order across them; repeated calls add repeated
    /// names.
    /// </summary>
    public readonly List<string> Calls = new();

    public override void OnEnableAttack() { Calls.Add(nameof(OnEnableAttack)); base.OnEnableAttack(); }

    public override void OnDisableAttack() { Calls.Add(nameof(OnDisableAttack)); base.OnDisableAttack(); }

    public override void ResetAttackTriggers() { Calls.Add(nameof(ResetAttackTriggers)); base.ResetAttackTriggers(); }

    public override void BreakAttack(int breakAtkID) { Calls.Add(nameof(BreakAttack)); base.BreakAttack(breakAtkID); }

    public override void OnRecoil(int recoilID) { Calls.Add(nameof(OnRecoil)); base.OnRecoil(recoilID); }

    public override void OnReceiveAttack(DamageRecord damage, MeleeManager? attacker) { Calls.Add(nameof(OnReceiveAttack)); base.OnReceiveAttack(damage, attacker); }
}
