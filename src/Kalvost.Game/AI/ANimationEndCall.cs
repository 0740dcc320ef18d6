using Kalvost.Engine.Animation;

namespace Kalvost.Game.AI;

/// <summary>On a state of the player's animator: when the state ends, the combo lets its enemy go.</summary>
public sealed class ANimationEndCall : StateBehaviour
{
    /// <summary>The method called on the animator's object when the state is left.</summary>
    public string Function = nameof(CustomSensor.ComboAttackFiveExit);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.GameObject.SendMessage(Function);
}
