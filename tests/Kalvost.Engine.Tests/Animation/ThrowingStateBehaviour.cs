/*
 * Throws from OnStateEnter so that tests can check how the animator contains a failing behaviour.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Engine.Tests.Animation;

internal sealed class ThrowingStateBehaviour : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        throw new InvalidOperationException("broken on purpose");
}
