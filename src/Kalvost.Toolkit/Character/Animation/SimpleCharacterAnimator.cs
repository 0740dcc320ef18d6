/*
 * Keeps animator parameters in dictionaries keyed by name, and playback in arrays indexed by
 * layer. A setter writes only to a name that was declared first, so the Declare calls must come
 * before anything that sets parameters. Play and CrossFadeInFixedTime both go through Enter, which
 * restarts the layer's clock; Advance moves the clocks on and the state queries read them.
 * LateUpdate calls Advance with the frame's delta, and a direct call adds time on top. Target
 * matching waits on layer 0's clock alone.
 */
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Animation;

/// <summary>
/// A parameter-and-state animator without clips, for headless runs and tests: it keeps declared
/// parameters, the current state of each layer with its elapsed time (state lengths are declared,
/// 1 s by default), layer weights and counts of every trigger set. Target matching moves the body
/// to the target at the end time.
/// </summary>
public sealed class SimpleCharacterAnimator : Behaviour, ICharacterAnimator
{
    public const int LayerCount = 8;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    /// <summary>
    /// A key's presence means the trigger is declared, its value whether it is set. Entering a
    /// state does not consume a trigger; it stays set until ResetTrigger or a new declaration.
    /// </summary>
    private readonly Dictionary<string, bool> _triggers = new(StringComparer.Ordinal);
    /// <summary>
    /// Only ever counts up: ResetTrigger clears the flag but leaves the count.
    /// </summary>
    private readonly Dictionary<string, int> _triggerCounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _stateLengths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _stateTags = new(StringComparer.Ordinal);
    private readonly string[] _state = new string[LayerCount];
    private readonly float[] _elapsed = new float[LayerCount];
    /// <summary>
    /// Seconds of blend left per layer; 0 means no transition.
    /// </summary>
    private readonly float[] _transition = new float[LayerCount];
    private readonly float[] _weights = new float[LayerCount];
    private bool _matching;
    private Vector3 _matchPosition;
    /// <summary>
    /// In normalised time of layer 0's state, not in seconds.
    /// </summary>
    private float _matchEnd;

    public SimpleCharacterAnimator()
    {
        // New string arrays hold nulls, and a null key would make the dictionary lookups in
        // HasStateTag and GetNormalizedTime throw.
        for (int i = 0; i < LayerCount; i++) _state[i] = string.Empty;
        _weights[0] = 1f;
    }

    public bool IsEnabled => IsActiveAndEnabled;

    /// <summary>Number of times the trigger was set since creation.</summary>
    public int TriggerCount(string name) => _triggerCounts.TryGetValue(name, out int n) ? n : 0;

    public bool IsTriggerSet(string name) => _triggers.TryGetValue(name, out bool v) && v;

    /// <summary>
    /// The cast to uint turns a negative layer into a huge number (-1 becomes 4294967295), so one
    /// comparison rejects both ends of the range.
    /// </summary>
    public string CurrentState(int layer) => (uint)layer < LayerCount ? _state[layer] : string.Empty;

    /// <summary>Declares the parameters every character component uses.</summary>
    public SimpleCharacterAnimator DeclareCharacterParameters()
    {
        foreach (var f in new[] { CharacterAnimatorParameters.InputHorizontal, CharacterAnimatorParameters.InputVertical, CharacterAnimatorParameters.InputMagnitude,
                     CharacterAnimatorParameters.GroundDistance, CharacterAnimatorParameters.VerticalVelocity, CharacterAnimatorParameters.MoveSetId, CharacterAnimatorParameters.UpperBodyId })
            DeclareFloat(f);
        foreach (var i in new[] { CharacterAnimatorParameters.IdleRandom, CharacterAnimatorParameters.ActionState, CharacterAnimatorParameters.HitDirection, CharacterAnimatorParameters.ReactionId,
                     CharacterAnimatorParameters.RecoilId, CharacterAnimatorParameters.AttackId, CharacterAnimatorParameters.DefenseId, CharacterAnimatorParameters.ReloadId,
                     CharacterAnimatorParameters.ShotId, CharacterAnimatorParameters.EquipItemId })
            DeclareInteger(i);
        foreach (var b in new[] { CharacterAnimatorParameters.IsGrounded, CharacterAnimatorParameters.IsStrafing, CharacterAnimatorParameters.IsSprinting, CharacterAnimatorParameters.IsCrouching,
                     CharacterAnimatorParameters.IsDead, CharacterAnimatorParameters.IsBlocking, CharacterAnimatorParameters.IsAiming, CharacterAnimatorParameters.CanAim })
            DeclareBool(b);
        foreach (var t in new[] { CharacterAnimatorParameters.IdleRandomTrigger, CharacterAnimatorParameters.TriggerReaction, CharacterAnimatorParameters.TriggerRecoil,
                     CharacterAnimatorParameters.ResetState, CharacterAnimatorParameters.WeakAttack, CharacterAnimatorParameters.StrongAttack, CharacterAnimatorParameters.Reload,
                     CharacterAnimatorParameters.Shoot, CharacterAnimatorParameters.EquipItem })
            DeclareTrigger(t);
        return this;
    }

    /// <summary>
    /// Declaring a name again overwrites its current value.
    /// </summary>
    public SimpleCharacterAnimator DeclareFloat(string name, float value = 0f) { _floats[name] = value; return this; }

    public SimpleCharacterAnimator DeclareInteger(string name, int value = 0) { _ints[name] = value; return this; }

    public SimpleCharacterAnimator DeclareBool(string name, bool value = false) { _bools[name] = value; return this; }

    public SimpleCharacterAnimator DeclareTrigger(string name) { _triggers[name] = false; return this; }

    /// <summary>Declares a state's length in seconds and optionally a tag.</summary>
    public SimpleCharacterAnimator DeclareState(string name, float lengthSeconds, string? tag = null)
    {
        _stateLengths[name] = lengthSeconds;
        // A null tag leaves any tag from an earlier declaration in place.
        if (tag is not null) _stateTags[name] = tag;
        return this;
    }

    /// <summary>
    /// The null test comes first because ContainsKey throws on a null key.
    /// </summary>
    public bool HasParameter(string name)
        => name is not null && (_floats.ContainsKey(name) || _ints.ContainsKey(name) || _bools.ContainsKey(name) || _triggers.ContainsKey(name));

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        // NaN and infinity are dropped and the previous value stays, so one bad frame cannot spoil
        // later damped steps that start from it.
        if (_floats.ContainsKey(name) && float.IsFinite(value)) _floats[name] = value;
    }

    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (!_floats.TryGetValue(name, out float current) || !float.IsFinite(value)) return;
        // Without a positive damp time and step the value jumps straight to the target, which also
        // keeps the division below away from zero.
        if (dampTime <= 0f || deltaTime <= 0f) { _floats[name] = value; return; }
        // Exponential approach: after dampTime seconds 1 - e^-3, about 95% of the gap, is closed.
        // From 0 toward 1 with dampTime 0.2, one step of 0.2 s gives about 0.95, and two steps of
        // 0.1 s give the same, so the frame rate does not change the curve.
        float t = 1f - MathF.Exp(-deltaTime * 3f / dampTime);
        _floats[name] = current + (value - current) * t;
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out int v) ? v : 0;

    public void SetInteger(string name, int value)
    {
        if (_ints.ContainsKey(name)) _ints[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetBool(string name, bool value)
    {
        if (_bools.ContainsKey(name)) _bools[name] = value;
    }

    public void SetTrigger(string name)
    {
        if (!_triggers.ContainsKey(name)) return;
        _triggers[name] = true;
        // Counts each call, even when the trigger was already set.
        _triggerCounts[name] = TriggerCount(name) + 1;
    }

    public void ResetTrigger(string name)
    {
        if (_triggers.ContainsKey(name)) _triggers[name] = false;
    }

    public void Play(string stateName, int layer = 0) => Enter(stateName, layer, 0f);

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = 0) => Enter(stateName, layer, seconds);

    /// <summary>
    /// Entering the state that is already current restarts it from zero. The name need not be
    /// declared; an undeclared state has no tag and lasts 1 s.
    /// </summary>
    private void Enter(string stateName, int layer, float transition)
    {
        if ((uint)layer >= LayerCount || string.IsNullOrEmpty(stateName)) return;
        _state[layer] = stateName;
        _elapsed[layer] = 0f;
        // An infinite blend would never run down in Advance, so it becomes 0 like a negative or
        // NaN one.
        _transition[layer] = float.IsFinite(transition) && transition > 0f ? transition : 0f;
    }

    public float GetLayerWeight(int layer) => (uint)layer < LayerCount ? _weights[layer] : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < LayerCount && float.IsFinite(weight)) _weights[layer] = Math.Clamp(weight, 0f, 1f);
    }

    public bool IsInTransition(int layer) => (uint)layer < LayerCount && _transition[layer] > 0f;

    public bool IsInState(int layer, string stateName) => (uint)layer < LayerCount && string.Equals(_state[layer], stateName, StringComparison.Ordinal);

    // states are entered at once; only the blend time is kept
    public bool IsEnteringState(int layer, string stateName) => false;

    public bool HasStateTag(int layer, string tag)
        => (uint)layer < LayerCount && _stateTags.TryGetValue(_state[layer], out var t) && string.Equals(t, tag, StringComparison.Ordinal);

    public float GetNormalizedTime(int layer)
    {
        if ((uint)layer >= LayerCount) return 0f;
        // A missing, zero or negative length counts as 1 s, which keeps the division valid. The
        // result is not wrapped: 3 s into a 2 s state gives 1.5.
        float length = _stateLengths.TryGetValue(_state[layer], out float l) && l > 0f ? l : 1f;
        return _elapsed[layer] / length;
    }

    public bool IsMatchingTarget => _matching;

    /// <summary>
    /// Only the position and the end time are kept; Advance applies them later. A new call replaces
    /// a match still pending, and a non-finite position leaves that match untouched.
    /// </summary>
    public void MatchTarget(Vector3 position, Quaternion rotation, AvatarTarget target, MatchTargetWeightMask weightMask,
        float normalizedStartTime, float normalizedEndTime)
    {
        if (!MathUtilFinite(position)) return;
        _matching = true;
        _matchPosition = position;
        _matchEnd = normalizedEndTime;
    }

    private static bool MathUtilFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Advances state times; called once per frame after Update.</summary>
    public void Advance(float deltaTime)
    {
        // Written as a negation so that NaN is rejected along with zero and negative steps.
        if (!(deltaTime > 0f)) return;
        for (int i = 0; i < LayerCount; i++)
        {
            _elapsed[i] += deltaTime;
            if (_transition[i] > 0f) _transition[i] = MathF.Max(0f, _transition[i] - deltaTime);
        }
        // Checked after the clocks move, so a match whose end time has already passed completes on
        // the next Advance. With a 1 s state, an end of 0.5 and steps of 0.25 s, the second step
        // after Play moves the body. Entering another state on layer 0 meanwhile restarts the
        // wait.
        if (_matching && GetNormalizedTime(0) >= _matchEnd)
        {
            _matching = false;
            Transform.Position = _matchPosition;
        }
    }

    protected override void LateUpdate() => Advance(Time.DeltaTime);
}
