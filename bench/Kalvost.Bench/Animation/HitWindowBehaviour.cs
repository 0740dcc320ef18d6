/*
 * Recomputes on every update whether the state is inside its hit window, and closes the window on
 * enter and exit.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Bench.Animation;

/// <summary>Opens a hit window between two normalized times, as weapon hit boxes do.</summary>
internal sealed class HitWindowBehaviour : StateBehaviour
{
    public bool Open { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Open = false;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Only the fraction counts, so 2.3 becomes 0.3 and each loop opens the window again.
        float f = stateInfo.NormalizedTime - MathF.Floor(stateInfo.NormalizedTime);
        Open = f >= 0.05f && f <= 0.9f;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Open = false;
}
