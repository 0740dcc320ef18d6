/*
 * Logs incoming attacks and damage by method name before passing them to the base, so calls made
 * inside a base method appear after their caller.
 */
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingDamageReceiver : DamageReceiver
{
    public readonly List<string> Calls = new();

    public override void OnReceiveAttack(DamageRecord damage, MeleeManager? attacker) { Calls.Add(nameof(OnReceiveAttack)); base.OnReceiveAttack(damage, attacker); }

    public override void TakeDamage(DamageRecord damage) { Calls.Add(nameof(TakeDamage)); base.TakeDamage(damage); }
}
