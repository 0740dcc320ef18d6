/*
 * Finds the enemy when an attack state is entered, then switches its hit box by the state's
 * progress on each update and turns it off on exit.
 */
using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>Switches the enemy's weapon hit box on between two fractions of an attack state's loop, and off after.</summary>
public sealed class EnemyHitBoxStateMachine : StateBehaviour
{
    public float startDamage = 0.05f;
    public float endDamage = 0.9f;
    public GameObject? hitbox;

    private EnemyAI? _enemy;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        _enemy = animator.GetComponent<EnemyAI>() ?? animator.GetComponentInParent<EnemyAI>();
        hitbox = _enemy?.hitbox;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!hitbox.IsAlive()) return;
        float t = stateInfo.NormalizedTime;
        // Keeps only the fraction of the current loop: 2.95 gives 0.95, past endDamage, so the box
        // goes off.
        float f = t - MathF.Floor(t);
        // Below startDamage neither branch runs and the box keeps its state. A dead enemy's box is
        // switched off inside the window.
        if (f > endDamage) Set(false);
        else if (f >= startDamage) Set(_enemy is not { IsDead: true });
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (hitbox.IsAlive()) Set(false);
    }

    private void Set(bool on)
    {
        if (hitbox!.ActiveSelf != on) hitbox.SetActive(on);
    }
}
