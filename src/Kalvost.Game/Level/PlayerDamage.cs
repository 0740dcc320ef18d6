using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.AI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

/// <summary>An enemy's weapon hit box: touching the player deals the enemy's hit, at most once per second.</summary>
public class PlayerDamage : Behaviour
{
    /// <summary>Seconds of game time before the box may hurt again.</summary>
    public const float Cooldown = 1f;

    public EnemyAI? enemyAI;
    public bool gotHit = true;

    protected override void Start() => gotHit = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!gotHit || !other.IsAlive() || !other.CompareTag(GameTags.Player)) return;
        if (enemyAI is not { IsDestroyed: false, IsDead: false } enemy) return;
        enemy.DamagePlayer();
        gotHit = false;
        Invoke(nameof(hitFalse), Cooldown);
    }

    /// <summary>Allows the next hit.</summary>
    public void hitFalse() => gotHit = true;
}
