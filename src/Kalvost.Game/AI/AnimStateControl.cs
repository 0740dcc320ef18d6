/*
 * Passes animator state changes on to the EnemyAI on the animator's object or, failing that, on a
 * parent, with isStart and isEnd choosing whether entry, exit or both are reported.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Game.AI;

/// <summary>Placed on an enemy's attack states: entering one starts the attack, leaving one ends it.</summary>
public sealed class AnimStateControl : StateBehaviour
{
    public bool isStart;
    public bool isEnd;
    public EnemyAI? enemyAI;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!isStart) return;
        // Looked up again on each reported entry, so a value assigned to enemyAI beforehand is
        // replaced.
        enemyAI = animator.GetComponent<EnemyAI>() ?? animator.GetComponentInParent<EnemyAI>();
        enemyAI?.AttackStartCall();
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!isEnd) return;
        enemyAI = animator.GetComponent<EnemyAI>() ?? animator.GetComponentInParent<EnemyAI>();
        enemyAI?.AttackCompleteCall();
    }
}
