using Kalvost.Engine.Animation;
using Kalvost.Engine.Rendering;

namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    /// <summary>Seconds a dead body stays before it is removed (unless the level keeps it).</summary>
    public const float BodySeconds = 5f;

    private static readonly int s_death = Animator.StringToHash(EnemyAnimator.DeathName);
    private static readonly int s_apologize = Animator.StringToHash(EnemyAnimator.ApologizeName);
    // the attack layer's resting state
    private static readonly int s_emptyState = Animator.StringToHash(PoseNames.Empty);

    /// <summary>
    /// Death, once: the bar hides, the gun stops, the listeners and the player's target list hear of
    /// it, the weapon stops hurting, the body goes limp or plays its death, and the counter counts it.
    /// </summary>
    public void Die()
    {
        if (_dead) return;
        _dead = true;
        slider?.GameObject.SetActive(false);
        startFire = false;
        ReportDeath();
        customSensor?.RemoveEnemy(GameObject);
        if (!level1) Destroy(GameObject, BodySeconds);
        if (DieWithAnim)
        {
            animator?.SetTrigger(s_death);
            World.Log.Write("animator called");
            LeaveAttackLayer();
        }
        else if (!level2 && animator is not null)
        {
            animator.Enabled = false;
        }
        hitbox?.SetActive(false);
        if (navMeshAgent is not null) navMeshAgent.IsStopped = true;
        Enabled = false;
        enemyCounter?.OnDeath();
    }

    // a swing or the lethal blow's heavy reaction on the attack layer would hide the fall
    private void LeaveAttackLayer()
    {
        if (animator is { HasController: true } a && a.HasState(EnemyAnimator.AttackLayer, s_emptyState))
            a.Play(s_emptyState, EnemyAnimator.AttackLayer, 0f);
    }

    /// <summary>The boss's apology instead of death: listeners hear of it once; the enemy stays.</summary>
    public void apo()
    {
        ReportDeath();
        animator?.SetTrigger(s_apologize);
    }

    private void ReportDeath()
    {
        if (_deathReported) return;
        _deathReported = true;
        OnDeath.Invoke();
    }
}
