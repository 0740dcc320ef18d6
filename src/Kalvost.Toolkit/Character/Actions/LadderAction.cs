using System.Numerics;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Input;

namespace Kalvost.Toolkit.Character.Actions;

/// <summary>
/// Climbing ladders. In a <see cref="LadderTrigger"/> the action button (or an automatic trigger)
/// enters the ladder: the character's input and controller stop, gravity and collision go off and
/// the enter animation plays; on "ClimbLadder" the vertical axis climbs. Reaching the other end's
/// trigger and pushing on leaves through its exit animation; between triggers the exit button lets go
/// (quick exit). When the exit animation ends the character gets its settings back.
/// </summary>
public class LadderAction : Behaviour
{
    /// <summary>The input names this component reads: action enters, jump lets go, vertical climbs (the game's, set where it builds the character).</summary>
    public CharacterInputNames Names = new();

    /// <summary>Metres per second at full input on "ClimbLadder".</summary>
    public float ClimbSpeed = 1.5f;
    public bool DebugMode;

    public ICharacterInputSource? Source;
    public ThirdPersonController? Controller;
    public ThirdPersonInput? CharacterInput;

    public SceneEvent OnEnterLadder { get; } = new();
    public SceneEvent OnExitLadder { get; } = new();

    /// <summary>The trigger the character stands in (null between triggers while climbing).</summary>
    public LadderTrigger? CurrentTrigger;

    /// <summary>The trigger the ladder was entered through.</summary>
    public LadderTrigger? TargetTrigger;

    public bool IsUsingLadder;
    public bool EnterLadder;
    public bool TriggerExitOnce;

    /// <summary>Vertical input while climbing (−1..1), also written to "InputVertical".</summary>
    public float CurrentClimbSpeed;

    private ICharacterAnimator? _animator;
    private bool _exitPlayed;

    public ICharacterAnimator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    protected override void Awake()
    {
        Controller ??= GetComponent<ThirdPersonController>();
        CharacterInput ??= GetComponent<ThirdPersonInput>();
        _animator ??= CharacterAnimatorLookup.Find(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<LadderTrigger>() is { } t) EnterTriggerZone(t);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<LadderTrigger>() is { } t) ExitTriggerZone(t);
    }

    public void EnterTriggerZone(LadderTrigger trigger) => CurrentTrigger = trigger;

    public void ExitTriggerZone(LadderTrigger trigger)
    {
        if (CurrentTrigger == trigger) CurrentTrigger = null;
    }

    protected override void Update()
    {
        var c = Controller;
        if (c is null) return;
        if (!IsUsingLadder)
        {
            var t = CurrentTrigger;
            if (t.IsAlive() && !c.CustomAction && !c.IsDead && c.IsGrounded && (t.AutoAction || (Source?.GetButtonDown(Names.Action) ?? false)))
                TriggerEnterLadder();
            return;
        }
        ClimbStep(Time.DeltaTime);
        ExitLadderInput();
        if (TriggerExitOnce) CheckExitFinished();
    }

    private bool InState(string name) => _animator is not null && _animator.IsInState(0, name);

    private void ClimbStep(float dt)
    {
        CurrentClimbSpeed = Source?.GetAxis(Names.Vertical) ?? 0f;
        _animator?.SetFloat(CharacterAnimatorParameters.InputVertical, CurrentClimbSpeed);
        if (TriggerExitOnce || !InState(CharacterAnimatorParameters.ClimbLadder)) return;
        EnterLadder = false;
        Transform.Position += new Vector3(0f, CurrentClimbSpeed * ClimbSpeed * dt, 0f);
    }

    /// <summary>
    /// Entering the ladder. Base: log "Enter Ladder" (debug), raise <see cref="OnEnterLadder"/>;
    /// entered and in use, "ActionState" := 1; input and controller off, gravity and collision off,
    /// velocity zero, not grounded ("IsGrounded" false); raise the trigger's action event and
    /// remember it; place the body at the trigger's match target; cross-fade to the trigger's
    /// animation in 0.1 s.
    /// </summary>
    public virtual void TriggerEnterLadder()
    {
        var t = CurrentTrigger;
        if (!EnterLadderState()) return;
        if (!string.IsNullOrEmpty(t!.PlayAnimation)) _animator?.CrossFadeInFixedTime(t.PlayAnimation, 0.1f);
    }

    /// <summary>
    /// Every step of entering but the animation: log, event, flags, "ActionState", the character's
    /// input, controller, gravity and collision off, the trigger's event, the body on the match
    /// target. False when there is no trigger or controller.
    /// </summary>
    protected bool EnterLadderState()
    {
        var t = CurrentTrigger;
        if (!t.IsAlive() || Controller is not { } c) return false;
        if (DebugMode) World.Log.Write("Enter Ladder");
        OnEnterLadder.Invoke();
        EnterLadder = true;
        IsUsingLadder = true;
        TriggerExitOnce = false;
        _exitPlayed = false;
        _animator?.SetInteger(CharacterAnimatorParameters.ActionState, 1);
        if (CharacterInput is { } input) input.Enabled = false;
        c.CustomAction = true;
        c.DisableGravityAndCollision();
        c.Input = Vector2.Zero;
        c.Enabled = false;
        t.OnDoAction.Invoke();
        TargetTrigger = t;
        if (t.MatchTarget.IsAlive()) Transform.SetPositionAndRotation(t.MatchTarget.Position, t.MatchTarget.Rotation);
        return true;
    }

    /// <summary>
    /// The exit check, every frame on the ladder. Base: nothing unless in use and past the enter
    /// animations. Without a trigger: on "ClimbLadder" the exit button lets go at once (quick exit,
    /// logged in debug mode). At a bottom trigger: the exit button, or climbing down (≤ −0.05),
    /// leaves; at a top trigger: climbing up (≥ 0.05) on "ClimbLadder" outside a transition leaves.
    /// Leaving marks the exit and cross-fades to the trigger's exit animation in 0.1 s.
    /// </summary>
    public virtual void ExitLadderInput()
    {
        if (CheckLadderExit(out var exitAnimation)) _animator?.CrossFadeInFixedTime(exitAnimation, 0.1f);
    }

    /// <summary>
    /// The exit rules of <see cref="ExitLadderInput"/> without the animation: true (with the exit
    /// animation, the exit marked) when the character leaves through a trigger now; a quick exit
    /// resets the character at once and returns false.
    /// </summary>
    protected bool CheckLadderExit(out string exitAnimation)
    {
        exitAnimation = string.Empty;
        if (!IsUsingLadder || InState(CharacterAnimatorParameters.EnterLadderTop) || InState(CharacterAnimatorParameters.EnterLadderBottom)) return false;
        var t = CurrentTrigger;
        bool exitDown = Source?.GetButtonDown(Names.Jump) ?? false;
        if (!t.IsAlive())
        {
            if (InState(CharacterAnimatorParameters.ClimbLadder) && exitDown)
            {
                if (DebugMode) World.Log.Write("Quick Exit");
                ResetPlayerSettings();
            }
            return false;
        }
        if (t.ExitAnimation == CharacterAnimatorParameters.ExitLadderBottom)
        {
            if (!(exitDown || (CurrentClimbSpeed <= -0.05f && !TriggerExitOnce))) return false;
            if (DebugMode) World.Log.Write("Exit Bottom");
        }
        else
        {
            bool ok = t.ExitAnimation == CharacterAnimatorParameters.ExitLadderTop && InState(CharacterAnimatorParameters.ClimbLadder)
                      && CurrentClimbSpeed >= 0.05f && !TriggerExitOnce && !(_animator?.IsInTransition(0) ?? false);
            if (!ok) return false;
            if (DebugMode) World.Log.Write("Exit Top");
        }
        TriggerExitOnce = true;
        TargetTrigger = t;
        exitAnimation = t.ExitAnimation;
        return true;
    }

    private void CheckExitFinished()
    {
        var t = TargetTrigger;
        string exit = t.IsAlive() ? t.ExitAnimation : string.Empty;
        bool inExit = exit.Length > 0 && InState(exit);
        if (inExit) _exitPlayed = true;
        // done once the exit state has played and the animator moved on (or ran it to the end)
        bool finished = _animator is null || (_exitPlayed && (!inExit || _animator.GetNormalizedTime(0) >= 1f));
        if (!finished) return;
        if (t.IsAlive() && t.ExitTarget.IsAlive()) Transform.SetPositionAndRotation(t.ExitTarget.Position, t.ExitTarget.Rotation);
        ResetPlayerSettings();
    }

    /// <summary>Gives the character back: input and controller on, gravity and collision on, "ActionState" 0, ladder released.</summary>
    public virtual void ResetPlayerSettings()
    {
        IsUsingLadder = false;
        EnterLadder = false;
        TriggerExitOnce = false;
        _exitPlayed = false;
        _animator?.SetInteger(CharacterAnimatorParameters.ActionState, 0);
        if (Controller is { } c)
        {
            c.Enabled = true;
            c.EnableGravityAndCollision();
            c.CustomAction = false;
        }
        if (CharacterInput is { } input) input.Enabled = true;
        OnExitLadder.Invoke();
    }
}
