/*
 * Looks up the character's melee input on entering an attack state, then passes it to the damage
 * window on each update until exit.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Toolkit.Character.Melee;

/// <summary>State behaviour for attack states: runs the state's <see cref="MeleeAttackWindow"/> against the character's melee input.</summary>
public sealed class MeleeAttackControl : StateBehaviour
{
    public MeleeAttackWindow Window = new();

    private MeleeCombatInput? _input;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // The animator may sit below the character's root, hence the parent search.
        _input = animator.GetComponent<MeleeCombatInput>() ?? animator.GetComponentInParent<MeleeCombatInput>();
        if (_input is not null) Window.Enter();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_input is { IsDestroyed: false } input) Window.Update(input, stateInfo.NormalizedTime);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Closes a window still open when the state ends before EndDamage, so the weapons stop
        // dealing damage.
        if (_input is { IsDestroyed: false } input) Window.Exit(input);
        _input = null;
    }
}
