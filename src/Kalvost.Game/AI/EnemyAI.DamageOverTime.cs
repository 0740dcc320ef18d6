using System.Collections;
using Kalvost.Engine.Scheduling;

namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    private static readonly WaitForSeconds s_tick = new(1f);

    /// <summary>A burn: every second of game time the enemy loses the damage, until the burn is stopped.</summary>
    public IEnumerator fireDamage(float damage)
    {
        yield return s_tick;
        if (_dead) yield break;
        health -= damage;
        if (health <= 0f) Die();
        SpawnTickNumber(damage, fireGradient);
        if (!cortineStopFire && !_dead) StartCoroutine(fireDamage(fireDamageHit));
    }

    /// <summary>A poisoning: every second of game time the enemy loses the damage, until it is stopped.</summary>
    public IEnumerator PoisonDamage(float damage)
    {
        yield return s_tick;
        if (_dead) yield break;
        health -= damage;
        if (health <= 0f) Die();
        SpawnTickNumber(damage, PoisonGradient);
        if (!cortineStopPoison && !_dead) StartCoroutine(PoisonDamage(PoisonDamageHit));
    }

    /// <summary>
    /// Dragon fire, run on the dragon's object: one frame later a reaction and the damage; a shocked
    /// enemy comes out of its shock.
    /// </summary>
    public IEnumerator DragonDamage(float damage)
    {
        yield return null;
        if (_dead || IsDestroyed) yield break;
        GetHitReaction();
        health -= damage;
        if (health <= 0f) Die();
        SpawnTickNumber(damage, fireGradient);
        if (enemyState == EnemyState.Shock) enemyState = EnemyState.Idle;
    }

    /// <summary>Sets the enemy burning for <paramref name="seconds"/>: the burn visual shows and ticks run.</summary>
    public void StartBurning(float seconds)
    {
        if (_dead) return;
        bool wasBurning = !stopFireDecrement && fireParticleOnTime > 0f;
        fireParticleOnTime = seconds;
        stopFireDecrement = false;
        cortineStopFire = false;
        fireParticle?.SetActive(true);
        if (!wasBurning) StartCoroutine(fireDamage(fireDamageHit));
    }

    /// <summary>Poisons the enemy for <paramref name="seconds"/>: the poison visual shows and ticks run.</summary>
    public void StartPoison(float seconds)
    {
        if (_dead) return;
        bool wasPoisoned = !stopPoisonDecrement && PoisonParticleOnTime > 0f;
        PoisonParticleOnTime = seconds;
        stopPoisonDecrement = false;
        cortineStopPoison = false;
        poisonParticle?.SetActive(true);
        if (!wasPoisoned) StartCoroutine(PoisonDamage(PoisonDamageHit));
    }
}
