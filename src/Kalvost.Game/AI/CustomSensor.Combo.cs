using System.Numerics;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

public partial class CustomSensor
{
    /// <summary>
    /// The finishing combo: grabs the locked enemy, holds it at <see cref="EnemyPos"/> in its stagger,
    /// switches the close-up camera on and plays the combo. A second press while it runs is ignored,
    /// so no enemy is left held; with nobody in range it does nothing.
    /// </summary>
    public virtual void ComboAttackFive()
    {
        if (comboState) return;
        LookAtEnemy();
        if (!Enemy.IsAlive() || Enemy.GetComponent<EnemyAI>() is not { IsDead: false } enemy) return;
        grabbed = enemy;
        Enemy.Transform.SetParent(Transform, worldPositionStays: true);
        var hold = EnemyPos ?? Transform;
        Enemy.Transform.Position = hold.Position;
        Enemy.Transform.Rotation = hold.Rotation;
        if (enemy.navMeshAgent is { } agent) agent.Enabled = false;
        enemy.animator?.SetTrigger(s_stagger);
        ComboOneCam?.SetActive(true);
        comboState = true;
        anim?.SetBool(s_combo, true);
        anim?.SetTrigger(s_weakAttack);
        enemy.enemyState = EnemyAI.EnemyState.Stagger;
    }

    /// <summary>
    /// The combo's end (called when its animation state ends): the camera and the player's state
    /// come back even when the held enemy is gone; a held enemy at 0 health dies now.
    /// </summary>
    public virtual void ComboAttackFiveExit()
    {
        ComboOneCam?.SetActive(false);
        var enemy = grabbed;
        grabbed = null;
        anim?.SetBool(s_combo, false);
        comboState = false;
        if (enemy.IsAlive())
        {
            enemy.Transform.SetParent(null, worldPositionStays: true);
            enemy.enemyState = EnemyAI.EnemyState.Idle;
            if (enemy.health <= 0f) enemy.Die();
            else if (enemy.navMeshAgent is NavAgent agent) agent.Enabled = true;
            enemy.animator?.SetTrigger(s_staggerExit);
        }
        if (ComboOneCam.IsAlive())
        {
            ComboOneCam.Transform.SetParent(Transform, worldPositionStays: false);
            ComboOneCam.Transform.LocalRotation = Quaternion.Identity;
            ComboOneCam.Transform.LocalPosition = Vector3.Zero;
        }
    }
}
