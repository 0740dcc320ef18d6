namespace Kalvost.Engine.Animation;

/// <summary>
/// Script attached to a controller state. Each animator gets its own instances (made by the
/// factory given to the builder), so fields may hold per-character data. In one evaluation the
/// animator calls, per layer: exits, then enters, then updates of the states still playing.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The state started playing (also when it is the destination of a starting transition).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Each evaluation while the state plays, except the ones in which it was entered or left.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state stopped playing (its outgoing transition finished, or it was interrupted).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
