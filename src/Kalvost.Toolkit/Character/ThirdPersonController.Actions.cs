using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Toolkit.Character.Animation;

namespace Kalvost.Toolkit.Character;

public partial class ThirdPersonController
{
    /// <summary>Squared input length below which a jump is a standing jump.</summary>
    public const float StandingJumpInput = 0.1f;

    /// <summary>Speed above which a roll needs no movement input.</summary>
    public const float RollMinimumSpeed = 0.25f;

    /// <summary>True when <see cref="Roll"/> would start a roll now.</summary>
    public bool CanRoll
        => (!IsAnyAction || QuickStop) && (HasMovementInput || Speed > RollMinimumSpeed) && IsGrounded
           && CurrentStamina > RollStamina && !IsJumping && !IsRolling && !IsDead;

    /// <summary>
    /// Roll input. Base: when <see cref="CanRoll"/>, cross-fade to "Roll" in 0.1 s, take
    /// <see cref="RollStamina"/> and hold stamina recovery for 2 s. The roll lasts as long as the
    /// animator stays in "Roll"; it moves forward at <see cref="RollSpeed"/> and ignores hits inside its window.
    /// </summary>
    public virtual void Roll()
    {
        if (!CanRoll) return;
        _animator?.CrossFadeInFixedTime(CharacterAnimatorParameters.Roll, 0.1f);
        ReduceStamina(RollStamina, 2f);
    }

    /// <summary>
    /// Jump input. Base: refused during a custom action or on ground steeper than the slope limit;
    /// allowed when not crouching, grounded, no action running, stamina above <see cref="JumpStamina"/>
    /// and not already jumping. Then jumping starts for <see cref="JumpTimer"/> seconds and the animator
    /// cross-fades to "Jump" (0.1 s) from standing or "JumpMove" (0.2 s) when moving. With
    /// <paramref name="consumeStamina"/> the jump costs <see cref="JumpStamina"/> and holds recovery for 1 s.
    /// </summary>
    public virtual void Jump(bool consumeStamina = false)
    {
        if (CustomAction || GroundAngle > SlopeLimit) return;
        bool allowed = !IsCrouching && IsGrounded && !IsAnyAction && CurrentStamina > JumpStamina && !IsJumping && !IsDead;
        if (!allowed) return;
        IsJumping = true;
        JumpCounter = JumpTimer;
        if (Input.LengthSquared() < StandingJumpInput) _animator?.CrossFadeInFixedTime(CharacterAnimatorParameters.Jump, 0.1f);
        else _animator?.CrossFadeInFixedTime(CharacterAnimatorParameters.JumpMove, 0.2f);
        if (consumeStamina) ReduceStamina(JumpStamina, 1f);
        OnJump.Invoke();
    }

    /// <summary>
    /// Random idle, called every frame. Base: off without movement-free standing (input, an action,
    /// crouching, airborne or <see cref="RandomIdleTime"/> ≤ 0 reset the count); after
    /// <see cref="RandomIdleTime"/> seconds of idle, "IdleRandom" := 1..3 and "IdleRandomTrigger" is set.
    /// </summary>
    public virtual void RandomIdle()
    {
        if (HasMovementInput || IsAnyAction || RandomIdleTime <= 0f) { _idleTimer = 0f; return; }
        var a = _animator;
        if (IsCrouching || !IsGrounded || IsDead)
        {
            _idleTimer = 0f;
            a?.SetInteger(CharacterAnimatorParameters.IdleRandom, 0);
            return;
        }
        _idleTimer += Time.DeltaTime;
        if (_idleTimer <= RandomIdleTime) return;
        _idleTimer = 0f;
        if (a is null) return;
        a.SetInteger(CharacterAnimatorParameters.IdleRandom, World.Random.Range(1, 4));
        a.SetTrigger(CharacterAnimatorParameters.IdleRandomTrigger);
    }

    /// <summary>Plays a state by name. Base: cross-fade over <paramref name="transitionSeconds"/> of fixed time on the base layer.</summary>
    public virtual void PlayAnimationState(string stateName, float transitionSeconds = 0.1f)
    {
        if (string.IsNullOrEmpty(stateName)) return;
        _animator?.CrossFadeInFixedTime(stateName, float.IsFinite(transitionSeconds) ? MathF.Max(0f, transitionSeconds) : 0.1f);
    }

    /// <summary>
    /// Moves a body part onto a target during the current base-layer state. Base: refused while a
    /// match runs, during a transition, or when the state's normalised time (wrapped to 0..1) is
    /// beyond <paramref name="normalizedEndTime"/>; otherwise the animator starts the match.
    /// </summary>
    public virtual void MatchTarget(Vector3 matchPosition, Quaternion matchRotation, AvatarTarget target, MatchTargetWeightMask weightMask,
        float normalizedStartTime, float normalizedEndTime)
    {
        var a = _animator;
        if (a is null || a.IsMatchingTarget || a.IsInTransition(0)) return;
        float t = a.GetNormalizedTime(0);
        t -= MathF.Floor(t);
        if (t > normalizedEndTime) return;
        a.MatchTarget(matchPosition, matchRotation, target, weightMask, normalizedStartTime, normalizedEndTime);
    }

    /// <summary>Sprint input: held to sprint while stamina lasts.</summary>
    public virtual void Sprint(bool value)
    {
        IsSprinting = value && CurrentStamina > 0f && !IsCrouching && HasMovementInput;
    }

    /// <summary>Crouch input: toggles crouching on the ground.</summary>
    public virtual void Crouch()
    {
        if (!IsGrounded || IsAnyAction) return;
        IsCrouching = !IsCrouching;
        if (IsCrouching) IsSprinting = false;
    }

    /// <summary>Strafe input: toggles strafing.</summary>
    public virtual void Strafe() => IsStrafing = !IsStrafing;
}
