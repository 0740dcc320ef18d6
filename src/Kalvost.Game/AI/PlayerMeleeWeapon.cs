using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.AI;

/// <summary>
/// The player's melee weapon with the game's damage rule: against an enemy the amount is
/// round((state multiplier × drawn damage + modifier) × box percentage / 100), halves to even,
/// handed to <see cref="EnemyAI.Damage"/>. While the player's fire or poison power is on, every
/// second hit on an enemy sets it burning or poisoned. The training dummy and the simple enemies (zombies,
/// pistol gunmen) take the same amount through their own Damage; anything else takes the framework's path.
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
            if (other.GetComponentInParent<zDummyAi>() is { IsDestroyed: false } dummy)
            {
                record.DamageValue = DrawAmount(box);
                dummy.Damage((int)record.DamageValue, record);
                Hit(record, other, killed: false);
            }
            else if (other.GetComponentInParent<ISimpleEnemy>() is { } simple && simple is not Kalvost.Engine.Objects.EngineObject { IsDestroyed: true })
            {
                record.DamageValue = DrawAmount(box);
                simple.Damage((int)record.DamageValue);
                Hit(record, other, killed: false);
            }
            else base.ApplyHit(box, other, record);
            return;
        }
        float amount = DrawAmount(box);
        record.DamageValue = amount;
        bool alive = !enemy.IsDead;
        enemy.Damage((int)amount, record);
        if (alive) Elemental(enemy);
        Hit(record, other, killed: alive && enemy.IsDead);
    }

    private float DrawAmount(MeleeHitBox box)
    {
        int r = MinDamage < MaxDamage ? World.Random.Range(MinDamage, MaxDamage) : MinDamage;
        return Amount(DamageMultiplier, r, DamageModifier, box.DamagePercentage);
    }

    private void Hit(DamageRecord record, Collider other, bool killed)
    {
        Level.CombatFeedback.PlayerHit(World, other.GameObject, record.HitPosition, record.DamageValue, killed);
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
