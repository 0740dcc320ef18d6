using System.Globalization;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.DamageNumbers;

namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    /// <summary>Seconds a floating damage number of a burn, poison or dragon tick stays.</summary>
    public const float DamageNumberSeconds = 2f;

    /// <summary>
    /// A direct hit: reaction, the gunman's alert, health and bar, death (not while the player's
    /// finishing combo holds the enemy), then the hit's damage number. A dead enemy ignores hits.
    /// </summary>
    public void Damage(int Damage, DamageRecord? record)
    {
        if (_dead) return;
        GetHitReaction();
        if (enemyType is EnemyType.Shooter or EnemyType.shooterNormal && !shooterOnceAlert)
        {
            enemyState = EnemyState.Idle;
            shooterOnceAlert = true;
            startFire = true;
            shooterHitDeley = false;
        }
        health -= Damage;
        if (slider is not null) slider.Value = health;
        if (health <= 0f && !(customSensor is { } cs && cs.comboState))
        {
            if (bossaplogise) apo();
            else Die();
        }
        if (hitEffect.IsAlive())
        {
            if (record is not null && Kalvost.Engine.Mathematics.MathUtil.IsFinite(record.HitPosition) && record.HitPosition != System.Numerics.Vector3.Zero)
                hitEffect.Transform.Position = record.HitPosition;
            hitEffect.Emit(12);
        }
        if (tmp.IsAlive()) tmp.Spawn(Transform.Position, record?.DamageValue ?? Damage);
    }

    /// <summary>The hit reaction alone: heavy reactions first, then rolls and counter-attacks.</summary>
    public void GetHitReaction()
    {
        var random = World.Random;
        if (enemyState == EnemyState.Stagger)
        {
            ReactionID = 0;
            int n = random.Range(1, 20);
            if (n <= 4) HitDirection = 0;
            else if (n >= 6 && n <= 10) HitDirection = -90;
            else if (n >= 11 && n <= 15) HitDirection = 90;
            else if (n >= 17) HitDirection = 180;
            animator?.SetTrigger(EnemyAnimator.TriggerReaction);
            return;
        }
        HitDirection = 0;
        bool shooter = enemyType == EnemyType.Shooter;
        if (getHits <= maxHitForAngry)
        {
            getHits++;
            ReactionID = 1;
            PlayState(EnemyAnimator.BigFromFrontState, EnemyAnimator.AttackLayer);
            if (shooter)
            {
                shooterHitDeley = true;
                Invoke(nameof(checkForFire), 3f);
            }
            return;
        }
        int roll = random.Range(0, 15);
        if (roll >= 9)
        {
            ReactionID = 0;
            animator?.SetTrigger(EnemyAnimator.TriggerReaction);
            if (!strongHitDelay)
            {
                Invoke(nameof(BackToReacionId), 3f);
                strongHitDelay = true;
                AttackID = random.Range(0, 3);
                animator?.SetTrigger(EnemyAnimator.StrongAttack);
            }
            if (shooter)
            {
                shooterHitDeley = true;
                Invoke(nameof(checkForFire), 6f);
            }
        }
        else
        {
            PlayState(EnemyAnimator.RollState, 0);
            if (shooter)
            {
                shooterHitDeley = true;
                Invoke(nameof(RollShoot), 2f);
            }
        }
    }

    /// <summary>The force ability's reaction for bosses.</summary>
    public void hitReactHuxi()
    {
        ReactionID = 1;
        PlayState(EnemyAnimator.BigFromFrontState, EnemyAnimator.AttackLayer);
    }

    /// <summary>Starts the heavy-reaction count over after a counter-attack.</summary>
    public void BackToReacionId()
    {
        getHits = 0;
        strongHitDelay = false;
    }

    /// <summary>The enemy's weapon touched the player: the player takes <see cref="dummyDamage"/>.</summary>
    public void DamagePlayer()
    {
        if (_dead || playerController is not { IsDestroyed: false } pc) return;
        // one record per enemy, refilled per hit: receivers read it during the call
        var record = _outgoing ??= new DamageRecord();
        record.CopyFrom(dummyDamage);
        record.Attacker = Transform;
        record.Receiver = pc.Transform;
        record.HitPosition = hitbox is not null ? hitbox.Transform.Position : Transform.Position;
        // through the player's melee input when it has one, so a raised guard blocks the hit
        if (_playerMelee is { IsDestroyed: false } melee) melee.OnReceiveAttack(record, null);
        else pc.TakeDamage(record);
    }

    /// <summary>Dies when health is at or below 0.</summary>
    public void checkHealthnDie()
    {
        if (health <= 0f) Die();
    }

    private DamageRecord? _outgoing;
    private MeleeCombatInput? _playerMelee;

    private void PlayState(string state, int layer)
    {
        var a = animator;
        if (a is null || !a.HasController || a.LayerCount <= layer) return;
        a.Play(state, layer, 0f);
    }

    /// <summary>A floating number for a damage tick, shown in its shortest decimal form.</summary>
    private void SpawnTickNumber(float damage, TextGradient? gradient)
    {
        if (!tmp.IsAlive()) return;
        var number = tmp.Spawn(Transform.Position - tmp.Offset, damage);
        number.Transform.Rotation = System.Numerics.Quaternion.Identity;
        number.Gradient = gradient ?? number.Gradient;
        number.Lifetime = DamageNumberSeconds;
        if (number.Label is not null) number.Label.Content = damage.ToString(CultureInfo.InvariantCulture);
    }
}
