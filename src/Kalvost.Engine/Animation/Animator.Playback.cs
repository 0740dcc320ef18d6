/*
 * Takes requests to play or cross-fade to a state, and answers questions about layers, states and
 * transitions. Play and the cross-fades find their target with FindTarget and end in the Request
 * overload that takes indices, which only records the wish on the layer's runtime object; the
 * current state changes later, at the evaluation. Until then the info methods still describe the
 * old state. Bad names, layers and numbers are logged once and otherwise ignored, and queries
 * answer with an empty or default value.
 */
namespace Kalvost.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// These continue the numbering of the parameter salts, because all of them mark keys in the
    /// same _reported set.
    /// </summary>
    private const int SaltState = 4;
    private const int SaltLayer = 5;

    /// <summary>
    /// Switches to the state at once at the next evaluation. <paramref name="layer"/> -1 picks the
    /// first layer that has the state. Without a time, a state that already plays keeps its time.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (stateName is null) { Report("null-state", "a state name is null."); return; }
        Play(AnimatorHash.Of(stateName), layer, normalizedTime, stateName);
    }

    /// <summary>
    /// Passes no name, so a failed lookup is logged with the hash, as in '#123'.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>Blends to the state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f)
    {
        // Checked here because the hash overloads never see the name as a key, only as text for
        // messages.
        if (stateName is null) { Report("null-state", "a state name is null."); return; }
        Request(AnimatorHash.Of(stateName), stateName, layer, normalizedTimeOffset, normalizedTransitionDuration, false, normalizedTransitionTime);
    }

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f) =>
        Request(stateNameHash, null, layer, normalizedTimeOffset, normalizedTransitionDuration, false, normalizedTransitionTime);

    /// <summary>
    /// Blends to the state over <paramref name="fixedTransitionDuration"/> seconds; the state
    /// starts <paramref name="fixedTimeOffset"/> seconds in (so a playing state restarts).
    /// </summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1,
        float fixedTimeOffset = 0f, float normalizedTransitionTime = 0f)
    {
        if (stateName is null) { Report("null-state", "a state name is null."); return; }
        CrossFadeInFixedTime(AnimatorHash.Of(stateName), stateName, fixedTransitionDuration, layer, fixedTimeOffset, normalizedTransitionTime);
    }

    public void CrossFadeInFixedTime(int stateNameHash, float fixedTransitionDuration, int layer = -1,
        float fixedTimeOffset = 0f, float normalizedTransitionTime = 0f) =>
        CrossFadeInFixedTime(stateNameHash, null, fixedTransitionDuration, layer, fixedTimeOffset, normalizedTransitionTime);

    /// <summary>
    /// The target must be found before the request is made, since the offset in seconds has to be
    /// divided by that state's length: 0.5 seconds into a 2 second state gives a normalized time of
    /// 0.25. The duration stays in seconds, which the true flag records. Negative infinity is
    /// refused here, unlike in CrossFade, because the offset defaults to a real time of 0.
    /// </summary>
    private void CrossFadeInFixedTime(int hash, string? name, float duration, int layer, float fixedOffset, float transitionTime)
    {
        if (!float.IsFinite(fixedOffset)) { Report("nonfinite-offset", "CrossFadeInFixedTime ignores a non-finite offset."); return; }
        if (!FindTarget(hash, name, layer, out int l, out int s)) return;
        var state = _layers[l].Layer.StateArray[s];
        Request(l, s, fixedOffset / state.Length, duration, true, transitionTime);
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        // Negative infinity is let through on purpose: it is the default that means no time was
        // given.
        if (float.IsNaN(normalizedTime) || float.IsPositiveInfinity(normalizedTime)) { Report("nonfinite-time", "Play ignores a non-finite time."); return; }
        if (!FindTarget(hash, name, layer, out int l, out int s)) return;
        // A zero duration makes this a cut rather than a blend.
        Request(l, s, normalizedTime, 0f, true, 0f);
    }

    private void Request(int hash, string? name, int layer, float offset, float duration, bool isFixed, float transitionTime)
    {
        if (float.IsNaN(offset) || float.IsPositiveInfinity(offset)) { Report("nonfinite-offset", "CrossFade ignores a non-finite offset."); return; }
        if (!FindTarget(hash, name, layer, out int l, out int s)) return;
        Request(l, s, offset, duration, isFixed, transitionTime);
    }

    /// <summary>
    /// Each layer holds one pending request, so a second call before the evaluation overwrites the
    /// first. A bad duration drops the new request and leaves an earlier one standing. While the
    /// base layer has a request, MatchTarget refuses to start.
    /// </summary>
    private void Request(int layer, int state, float time, float duration, bool isFixed, float transitionTime)
    {
        if (!float.IsFinite(duration) || duration < 0f) { Report("bad-duration", "a cross-fade duration must be finite and not negative; ignored."); return; }
        // Replaced before the clamp because Math.Clamp returns NaN for NaN. Unlike a bad duration,
        // this does not cancel the request.
        if (!float.IsFinite(transitionTime)) transitionTime = 0f;
        var L = _layers[layer];
        L.HasRequest = true;
        L.RequestState = state;
        L.RequestTime = time;
        L.RequestDuration = duration;
        // Tells how to read RequestDuration: seconds when true, a fraction of the current state's
        // length when false.
        L.RequestFixed = isFixed;
        L.RequestTransitionTime = Math.Clamp(transitionTime, 0f, 1f);
    }

    /// <summary>
    /// The out indices are meaningful only when this returns true; after a failed search layerIndex
    /// may still name a layer.
    /// </summary>
    private bool FindTarget(int hash, string? name, int layer, out int layerIndex, out int stateIndex)
    {
        layerIndex = stateIndex = -1;
        if (_controller is null) { ReportNoController(); return false; }
        // Only -1 is accepted below zero, as the sign to search all layers.
        if (layer >= _layers.Length || layer < -1)
        {
            if (!ReportedBefore(SaltLayer, layer)) ReportOnce(SaltLayer, layer, "layer:" + layer, $"no layer {layer} in controller '{_controller.Name}'.");
            return false;
        }
        if (layer >= 0)
        {
            stateIndex = _layers[layer].Layer.FindState(hash);
            layerIndex = layer;
        }
        else
        {
            // Stops as soon as a state is found, so layerIndex is left on the lowest layer that
            // has it.
            for (int i = 0; i < _layers.Length && stateIndex < 0; i++)
            {
                stateIndex = _layers[i].Layer.FindState(hash);
                layerIndex = i;
            }
        }
        if (stateIndex >= 0) return true;
        if (!ReportedBefore(SaltState, hash))
        {
            string what = name ?? "#" + hash;
            string where = layer >= 0 ? $"layer '{_layers[layer].Layer.Name}'" : "any layer";
            // Marked by the state's hash alone, so this animator logs a missing state once,
            // whichever layer was asked for.
            ReportOnce(SaltState, hash, "state:" + what, $"no state '{what}' in {where} of controller '{_controller.Name}'.");
        }
        return false;
    }

    // ---- layers ----

    public string GetLayerName(int layer) => ValidLayer(layer) ? _layers[layer].Layer.Name : string.Empty;

    /// <summary>Index of the named layer, or -1.</summary>
    public int GetLayerIndex(string name) => _controller?.FindLayer(name) ?? -1;

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;

    /// <summary>Sets a layer's weight (clamped to 0..1). The base layer always weighs 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!ValidLayer(layer)) return;
        // Tested before the base layer check, so a non-finite weight is logged for layer 0 too,
        // while a finite one is dropped there without a message.
        if (!float.IsFinite(weight)) { Report("nonfinite-weight", "SetLayerWeight ignores a non-finite weight."); return; }
        if (layer == 0) return;
        _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Logs a bad layer under the same salt and key as FindTarget, so playing on it and querying it
    /// give one message between them.
    /// </summary>
    private bool ValidLayer(int layer)
    {
        if (_controller is null) { ReportNoController(); return false; }
        if ((uint)layer < (uint)_layers.Length) return true;
        if (!ReportedBefore(SaltLayer, layer)) ReportOnce(SaltLayer, layer, "layer:" + layer, $"no layer {layer} in controller '{_controller.Name}'.");
        return false;
    }

    // ---- state info ----

    public bool HasState(int layer, int stateHash) => (uint)layer < (uint)_layers.Length && _layers[layer].Layer.FindState(stateHash) >= 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var L = _layers[layer];
        // A negative index means the layer has no current state.
        return L.Current < 0 ? default : Info(L, L.Current, L.CurrentTime);
    }

    /// <summary>The destination of the running transition; empty outside transitions.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var L = _layers[layer];
        return L.Next < 0 ? default : Info(L, L.Next, L.NextTime);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && _layers[layer].InTransition;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var L = _layers[layer];
        // Transition may be null even while the layer is in a transition; the info then carries
        // name hash 0 and is not marked as any-state.
        if (!L.InTransition) return default;
        var t = L.Transition;
        return new AnimatorTransitionInfo(t?.NameHash ?? 0, L.BlendWeight, L.DeclaredDuration, L.DeclaredFixed, t?.IsAnyState ?? false);
    }

    /// <summary>What the renderer draws for the layer (pose names, times, blend and layer weight).</summary>
    public AnimatorLayerPose GetLayerPose(int layer)
    {
        // Checks the range itself instead of using ValidLayer, so asking for a pose logs nothing.
        // Without a controller _layers is empty and each index gets the default.
        if ((uint)layer >= (uint)_layers.Length) return default;
        var L = _layers[layer];
        var states = L.Layer.StateArray;
        var cur = L.Current >= 0 ? states[L.Current] : null;
        var next = L.Next >= 0 ? states[L.Next] : null;
        return new AnimatorLayerPose(layer, L.Weight, L.Layer.Mask, cur?.Pose, L.CurrentTime, cur?.Loop ?? false,
            next?.Pose, next is null ? 0f : L.NextTime, next?.Loop ?? false, L.BlendWeight);
    }

    /// <summary>
    /// Needs a state index that is not negative. The speed multiplier is read from the parameter as
    /// it stands now, so a SetFloat since the last evaluation already shows; a state without a
    /// speed parameter gets 1.
    /// </summary>
    private AnimatorStateInfo Info(AnimatorLayerRuntime L, int state, float time)
    {
        var s = L.Layer.StateArray[state];
        return new AnimatorStateInfo(s, time, s.SpeedParameter >= 0 ? _floats[s.SpeedParameter] : 1f);
    }
}
