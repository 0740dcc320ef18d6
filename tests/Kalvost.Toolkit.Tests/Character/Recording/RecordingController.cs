/*
 * Wraps a set of controller methods so that each call is logged by name and then passed on to the
 * base unchanged. The name is added before the base runs, so if one of these methods calls
 * another, the outer one is listed first.
 */
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingController : ThirdPersonController
{
    /// <summary>
    /// Holds names in call order, repeats included, without arguments. Nothing here clears it, so
    /// entries build up over the object's life.
    /// </summary>
    public readonly List<string> Calls = new();

    public override void TakeDamage(DamageRecord damage) { Calls.Add(nameof(TakeDamage)); base.TakeDamage(damage); }

    public override void TriggerDamageReaction(DamageRecord damage) { Calls.Add(nameof(TriggerDamageReaction)); base.TriggerDamageReaction(damage); }

    public override void RandomIdle() { Calls.Add(nameof(RandomIdle)); base.RandomIdle(); }

    public override void Roll() { Calls.Add(nameof(Roll)); base.Roll(); }

    public override void PlayAnimationState(string stateName, float transitionSeconds = 0.1f) { Calls.Add(nameof(PlayAnimationState)); base.PlayAnimationState(stateName, transitionSeconds); }

    public override void Jump(bool consumeStamina = false) { Calls.Add(nameof(Jump)); base.Jump(consumeStamina); }

    public override void MatchTarget(Vector3 matchPosition, Quaternion matchRotation, AvatarTarget target, MatchTargetWeightMask weightMask, float normalizedStartTime, float normalizedEndTime)
    {
        Calls.Add(nameof(MatchTarget));
        base.MatchTarget(matchPosition, matchRotation, target, weightMask, normalizedStartTime, normalizedEndTime);
    }
}
