using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Input;

namespace Kalvost.Toolkit.Character.Actions;

/// <summary>
/// Runs <see cref="GenericActionTrigger"/>s for the character: in a trigger, its automatic start or
/// the action button plays the trigger's animation; while it plays the character is in a custom
/// action and the trigger's target match is requested; when the animator leaves the state the
/// character is released.
/// </summary>
public class GenericAction : Behaviour
{
    public bool DebugMode;
    public ICharacterInputSource? Source;

    /// <summary>The input names this component reads (the game's, set where it builds the character).</summary>
    public CharacterInputNames Names = new();
    public ThirdPersonController? Controller;

    public GenericActionTrigger? CurrentTrigger;

    public bool IsPlayingAnimation;

    private ICharacterAnimator? _animator;
    private string _playing = string.Empty;
    private bool _seenState;

    public ICharacterAnimator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    protected override void Awake()
    {
        Controller ??= GetComponent<ThirdPersonController>();
        _animator ??= CharacterAnimatorLookup.Find(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<GenericActionTrigger>() is { } t) EnterTriggerZone(t);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<GenericActionTrigger>() is { } t) ExitTriggerZone(t);
    }

    public void EnterTriggerZone(GenericActionTrigger trigger)
    {
        if (trigger.IsUsed) return;
        CurrentTrigger = trigger;
        trigger.OnPlayerEnter.Invoke();
    }

    public void ExitTriggerZone(GenericActionTrigger trigger)
    {
        if (CurrentTrigger != trigger) return;
        CurrentTrigger = null;
        trigger.OnPlayerExit.Invoke();
    }

    protected override void Update()
    {
        if (IsPlayingAnimation)
        {
            TrackAnimation();
            return;
        }
        var t = CurrentTrigger;
        if (!t.IsAlive() || t.IsUsed || Controller is not { } c || c.IsDead || c.IsAnyAction) return;
        if (t.AutoAction || (Source?.GetButtonDown(t.ActionButton ?? Names.Action) ?? false)) StartAction(t);
    }

    private void StartAction(GenericActionTrigger t)
    {
        t.OnDoAction.Invoke();
        if (t.UseTriggerRotation) Transform.Rotation = t.Transform.Rotation;
        TriggerAnimation();
    }

    /// <summary>
    /// Plays the current trigger's animation. Base: log "TriggerAnimation" (debug); when the trigger
    /// names an animation, playing starts and the animator cross-fades to it in 0.1 s; the trigger's
    /// delayed action routine runs; an automatic or destroy-after trigger is marked used, and a
    /// destroy-after trigger is destroyed after its delay.
    /// </summary>
    public virtual void TriggerAnimation()
    {
        var t = CurrentTrigger;
        if (!t.IsAlive()) return;
        if (DebugMode) World.Log.Write("TriggerAnimation");
        if (!string.IsNullOrEmpty(t.PlayAnimation))
        {
            MarkPlaying(t.PlayAnimation);
            _animator?.CrossFadeInFixedTime(t.PlayAnimation, 0.1f);
        }
        FinishTriggerUse(t);
    }

    /// <summary>The trigger's delayed action routine, then marking it used and its delayed destruction when it asks for them.</summary>
    protected void FinishTriggerUse(GenericActionTrigger t)
    {
        StartCoroutine(t.DelayedAction());
        if (t.AutoAction || t.DestroyAfter || t.DisableOnUse)
        {
            t.IsUsed = true;
            if (t.DestroyAfter) World.Destroy(t.GameObject, t.DestroyDelay);
        }
    }

    /// <summary>Marks the animation as playing (the character is in a custom action until it ends).</summary>
    protected void MarkPlaying(string state)
    {
        IsPlayingAnimation = true;
        _playing = state;
        _seenState = false;
        if (Controller is { } c) c.CustomAction = true;
    }

    private void TrackAnimation()
    {
        var a = _animator;
        bool inState = a is not null && a.IsInState(0, _playing);
        if (inState)
        {
            _seenState = true;
            var t = CurrentTrigger;
            if (t.IsAlive() && t.MatchTarget.IsAlive() && Controller is { } c)
                c.MatchTarget(t.MatchTarget.Position, t.MatchTarget.Rotation, t.AvatarTarget, t.WeightMask, t.StartMatchTarget, t.EndMatchTarget);
        }
        // the cross-fade lands at the next evaluation; done once the state played and ended
        if (a is null || (_seenState && (!inState || a.GetNormalizedTime(0) >= 1f))) FinishAction();
    }

    private void FinishAction()
    {
        IsPlayingAnimation = false;
        _playing = string.Empty;
        if (Controller is { } c) c.CustomAction = false;
        if (CurrentTrigger is { IsUsed: true }) CurrentTrigger = null;
    }
}
