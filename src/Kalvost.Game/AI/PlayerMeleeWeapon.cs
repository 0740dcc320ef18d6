using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.AI;

/// <summary>
/// The player's melee weapon with the game's damage rule: against an enemy the amount is
/// round((state multiplier × drawn damage + modifier) × box percentage / 100), halves to even,
/// handed to <see cref="EnemyAI.Damage"/>. While the player's fire or poison power is on, every
/// second hit on an enemy sets it burning or poisoned. Anything else takes the framework's path.
/// </summary>
public class PlayerMeleeWeapon : MeleeWeapon
{
    /// <summary>The player's elemental powers; found on the holder when empty.</summary>
    public ParticleOnOff? particleOnOff;

    protected override void ApplyHit(MeleeHitBox box, Collider other, DamageRecord record)
    {
        var enemy = other.GetComponentInParent<EnemyAI>();
        if (enemy is null || enemy.IsDestroyed)
        {
            base.ApplyHit(box, other, record);
            return;
        }
        int r = MinDamage < MaxDamage ? World.Random.Range(MinDamage, MaxDamage) : MinDamage;
        float amount = Amount(DamageMultiplier, r, DamageModifier, box.DamagePercentage);
        record.DamageValue = amount;
        bool alive = !enemy.IsDead;
        enemy.Damage((int)amount, record);
        if (alive) Elemental(enemy);
        OnDamageHit.Invoke(record);
        Manager?.OnDamageHit.Invoke(record);
    }

    /// <summary>The enemy damage rule.</summary>
    public static float Amount(float multiplier, int drawn, float modifier, float percentage)
        => MathF.Round((multiplier * drawn + modifier) * percentage / 100f, MidpointRounding.ToEven);

    private void Elemental(EnemyAI enemy)
    {
        var powers = particleOnOff ??= Manager?.GetComponentInChildren<ParticleOnOff>() ?? GetComponentInParent<ParticleOnOff>();
        if (powers is null || enemy.IsDead) return;
        if (powers.fireOn && --enemy.decrementToFireOn <= 0)
        {
            enemy.decrementToFireOn = 2;
            enemy.StartBurning(powers.FireupgradeTimer);
        }
        if (powers.PoisonOn && --enemy.decrementToPoisonOn <= 0)
        {
            enemy.decrementToPoisonOn = 2;
            enemy.StartPoison(powers.PoisonupgradeTimer);
        }
    }
}
