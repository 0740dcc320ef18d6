/*
 * Lets character components such as LadderAction and GenericAction drive an engine Animator
 * through ICharacterAnimator. CharacterAnimatorLookup.Find creates the adapter around the Animator
 * it finds. Parameter and playback calls go straight through, while the state queries are answered
 * from the engine's current or next state info. The adapter keeps nothing but the reference, so
 * two adapters over one Animator read and change the same parameters.
 */
using System.Numerics;
using Kalvost.Engine.Animation;

namespace Kalvost.Toolkit.Character.Animation;

/// <summary>The engine's <see cref="Animator"/> seen through <see cref="ICharacterAnimator"/>.</summary>
public sealed class AnimatorAdapter : ICharacterAnimator
{
    public AnimatorAdapter(Animator animator) => Animator = animator ?? throw new ArgumentNullException(nameof(animator));

    public Animator Animator { get; }

    /// <summary>
    /// The destroyed check comes first so that the other two properties are not read from a
    /// destroyed Animator.
    /// </summary>
    public bool IsEnabled => !Animator.IsDestroyed && Animator.IsActiveAndEnabled && Animator.HasController;

    public bool HasParameter(string name) => Animator.HasParameter(name);

    public float GetFloat(string name) => Animator.GetFloat(name);

    public void SetFloat(string name, float value) => Animator.SetFloat(name, value);

    public void SetFloat(string name, float value, float dampTime, float deltaTime) => Animator.SetFloat(name, value, dampTime, deltaTime);

    public int GetInteger(string name) => Animator.GetInteger(name);

    public void SetInteger(string name, int value) => Animator.SetInteger(name, value);

    public bool GetBool(string name) => Animator.GetBool(name);

    public void SetBool(string name, bool value) => Animator.SetBool(name, value);

    public void SetTrigger(string name) => Animator.SetTrigger(name);

    public void ResetTrigger(string name) => Animator.ResetTrigger(name);

    public void Play(string stateName, int layer = 0) => Animator.Play(stateName, layer);

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = 0) => Animator.CrossFadeInFixedTime(stateName, seconds, layer);

    public float GetLayerWeight(int layer) => Animator.GetLayerWeight(layer);

    public void SetLayerWeight(int layer, float weight) => Animator.SetLayerWeight(layer, weight);

    public bool IsInTransition(int layer) => Animator.IsInTransition(layer);

    /// <summary>
    /// Tests the current state only; the target of a running transition is reported by
    /// IsEnteringState instead. Callers that have just started a cross-fade therefore have to wait
    /// until this turns true before they treat a false as the end.
    /// </summary>
    public bool IsInState(int layer, string stateName) => Animator.GetCurrentAnimatorStateInfo(layer).IsName(stateName);

    public bool IsEnteringState(int layer, string stateName) => Animator.IsInTransition(layer) && Animator.GetNextAnimatorStateInfo(layer).IsName(stateName);

    public bool HasStateTag(int layer, string tag) => Animator.GetCurrentAnimatorStateInfo(layer).IsTag(tag);

    /// <summary>
    /// A value of 1 means the state has played through once; GenericAction and LadderAction take 1
    /// or more as finished.
    /// </summary>
    public float GetNormalizedTime(int layer) => Animator.GetCurrentAnimatorStateInfo(layer).NormalizedTime;

    public bool IsMatchingTarget => Animator.IsMatchingTarget;

    public void MatchTarget(Vector3 position, Quaternion rotation, AvatarTarget target, MatchTargetWeightMask weightMask, float normalizedStartTime, float normalizedEndTime)
        => Animator.MatchTarget(position, rotation, target, weightMask, normalizedStartTime, normalizedEndTime);
}
