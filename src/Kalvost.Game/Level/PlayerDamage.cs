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

    // The box is switched off between swings and scheduled calls skip inactive objects, so the
    // cool-down ends at a kept time of its own (checked on contact) rather than by a scheduled call.
    private double _readyAt;

    protected override void Start() => gotHit = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!gotHit && Time.TimeAsDouble + 1e-7 >= _readyAt) gotHit = true;
        if (!gotHit || !other.IsAlive() || !other.CompareTag(GameTags.Player)) return;
        if (enemyAI is not { IsDestroyed: false, IsDead: false } enemy) return;
        enemy.DamagePlayer();
        gotHit = false;
        _readyAt = Time.TimeAsDouble + Cooldown;
    }

    /// <summary>Allows the next hit at once.</summary>
    public void hitFalse()
    {
        gotHit = true;
        _readyAt = 0;
    }
}
