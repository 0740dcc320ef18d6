using System.Collections;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scheduling;

namespace Kalvost.Toolkit.Character.Actions;

/// <summary>
/// A trigger volume that plays an animation on the character inside it (pull a lever, vault a
/// wall): automatically or on the action button, optionally moving a body part onto a target while
/// it plays, raising its events, usable once and destroyed after a delay when asked.
/// </summary>
public class GenericActionTrigger : Behaviour
{
    public string PlayAnimation = string.Empty;
    public bool AutoAction;
    /// <summary>A button of its own; null uses the character's action button.</summary>
    public string? ActionButton;

    /// <summary>Used once: further entries do nothing.</summary>
    public bool DisableOnUse;
    public bool DestroyAfter;
    public float DestroyDelay;

    /// <summary>Seconds after the action starts before <see cref="OnDoActionDelay"/> is raised.</summary>
    public float ActionDelay;

    public Transform? MatchTarget;
    public AvatarTarget AvatarTarget = AvatarTarget.Root;
    public MatchTargetWeightMask WeightMask = MatchTargetWeightMask.Full;
    public float StartMatchTarget;
    public float EndMatchTarget = 1f;

    /// <summary>Face the trigger's forward when the action starts.</summary>
    public bool UseTriggerRotation;

    public SceneEvent OnDoAction { get; } = new();
    public SceneEvent OnDoActionDelay { get; } = new();
    public SceneEvent OnPlayerEnter { get; } = new();
    public SceneEvent OnPlayerExit { get; } = new();

    /// <summary>Set once a use-once or destroy-after trigger has been used.</summary>
    public bool IsUsed;

    /// <summary>The delayed action routine: raises <see cref="OnDoActionDelay"/> after <see cref="ActionDelay"/> seconds.</summary>
    public IEnumerator DelayedAction()
    {
        if (ActionDelay > 0f) yield return new WaitForSeconds(ActionDelay);
        OnDoActionDelay.Invoke();
    }
}
