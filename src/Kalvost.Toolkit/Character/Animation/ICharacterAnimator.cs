using System.Numerics;
using Kalvost.Engine.Animation;

namespace Kalvost.Toolkit.Character.Animation;

/// <summary>
/// What the character components need from an animator: parameters by name, playing states,
/// layer weights, state queries and target matching. Setting an undeclared parameter does nothing.
/// </summary>
public interface ICharacterAnimator
{
    bool IsEnabled { get; }

    bool HasParameter(string name);

    float GetFloat(string name);

    void SetFloat(string name, float value);

    /// <summary>Moves the float toward <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds.</summary>
    void SetFloat(string name, float value, float dampTime, float deltaTime);

    int GetInteger(string name);

    void SetInteger(string name, int value);

    bool GetBool(string name);

    void SetBool(string name, bool value);

    void SetTrigger(string name);

    void ResetTrigger(string name);

    void Play(string stateName, int layer = 0);

    void CrossFadeInFixedTime(string stateName, float seconds, int layer = 0);

    float GetLayerWeight(int layer);

    void SetLayerWeight(int layer, float weight);

    bool IsInTransition(int layer);

    /// <summary>True when the layer's current state has this name.</summary>
    bool IsInState(int layer, string stateName);

    /// <summary>True when the layer is cross-fading into a state of this name.</summary>
    bool IsEnteringState(int layer, string stateName);

    bool HasStateTag(int layer, string tag);

    /// <summary>Normalised time of the layer's current state (1 = one full play).</summary>
    float GetNormalizedTime(int layer);

    bool IsMatchingTarget { get; }

    void MatchTarget(Vector3 position, Quaternion rotation, AvatarTarget target, MatchTargetWeightMask weightMask,
        float normalizedStartTime, float normalizedEndTime);
}
