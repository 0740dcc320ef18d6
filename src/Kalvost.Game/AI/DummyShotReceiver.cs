using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.AI;

/// <summary>
/// Hands the framework's ranged hits (the gunner's shots) on the training dummy to its Damage, with
/// the record so the hit effect shows where the shot landed. Melee hits reach the dummy through the
/// player's weapon, so this part ignores them.
/// </summary>
public sealed class DummyShotReceiver : DamageReceiver
{
    public override void TakeDamage(DamageRecord damage)
    {
        if (damage is null || GetComponentInParent<zDummyAi>() is not { IsDestroyed: false } dummy) return;
        float value = float.IsFinite(damage.DamageValue) ? damage.DamageValue * DamageMultiplier : 0f;
        dummy.Damage((int)MathF.Round(value, MidpointRounding.ToEven), damage);
    }

    public override void OnReceiveAttack(DamageRecord damage, MeleeManager? attacker) { }
}
