using Kalvost.Engine.Animation;

namespace Kalvost.Game.AI;

/// <summary>
/// On a state of the player's animator: when the state ends, however it ends, a method of the animator's
/// object runs (by default the combo lets its enemy go; rage and dragon end their effects this way too).
/// </summary>
public sealed class ANimationEndCall : StateBehaviour
{
    /// <summary>The method called on the animator's object when the state is left.</summary>
    public string Function = nameof(CustomSensor.ComboAttackFiveExit);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.GameObject.SendMessage(Function);
}
