using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.AI;

/// <summary>Hands the framework's hits (the player's shots) on a simple enemy's collider to its Damage as a whole number.</summary>
public sealed class SimpleEnemyReceiver : DamageReceiver
{
    public override void TakeDamage(DamageRecord damage)
    {
        if (damage is null || GetComponentInParent<ISimpleEnemy>() is not { } enemy) return;
        float value = float.IsFinite(damage.DamageValue) ? damage.DamageValue * DamageMultiplier : 0f;
        enemy.Damage((int)MathF.Round(value, MidpointRounding.ToEven));
    }

    public override void OnReceiveAttack(DamageRecord damage, MeleeManager? attacker) => TakeDamage(damage);
}
