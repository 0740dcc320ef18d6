using Kalvost.Engine.Physics;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.AI;

/// <summary>The dragon's breath: every enemy that enters it burns once for <see cref="Damage"/>.</summary>
public class DragonHit : Behaviour
{
    public float Damage = 60f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != GameTags.Enemy) return;
        var enemy = other.GetComponent<EnemyAI>();
        if (enemy is null || enemy.IsDead) return;
        // run here, so the burn goes on while the enemy's own routines are stopped
        StartCoroutine(enemy.DragonDamage(Damage));
    }

    /// <summary>Animation event: the breath is over.</summary>
    public void Off() => Transform.Parent?.GameObject.SetActive(false);
}
