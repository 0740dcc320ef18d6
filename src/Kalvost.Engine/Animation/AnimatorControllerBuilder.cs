/*
 * Collects parameters and layers through chained calls, then turns them into one
 * AnimatorController in Build. Checks that need only the call's own arguments or earlier
 * declarations run at once; references by name wait for Build, so a state may name a parameter or
 * destination declared after it. Build works in a fixed order: parameters, then for each layer its
 * states, the transitions between them, the any-state transitions and the default state. That
 * order lets names be replaced by array indexes, with -1 standing for "none". Each Build fills new
 * arrays, so later declarations do not reach a controller already built.
 */
namespace Kalvost.Engine.Animation;

/// <summary>
/// Declares an animator controller in code:
/// <code>
/// new AnimatorControllerBuilder("Enemy")
///     .Float("InputMagnitude").Trigger("StrongAttack")
///     .Layer("Base", l => l
///         .State("Idle", s => s.Length(2f).Loop())
///         .State("Attack", s => s.Length(1.2f).Tag("Attack").Transition("Idle", t => t.ExitTime(0.9f).Duration(0.1f)))
///         .AnyState("Attack", t => t.If("StrongAttack").Duration(0.1f)))
///     .Build();
/// </code>
/// <see cref="Build"/> checks every name and value and throws with a message naming the fault.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private readonly string _name;
    /// <summary>
    /// Only the field matching Type carries a declared default; AddParameter's callers pass zero or
    /// false for the rest. List position becomes the parameter's index.
    /// </summary>
    private readonly List<(string Name, AnimatorParameterType Type, float F, int I, bool B)> _parameters = new();
    /// <summary>
    /// Order matters: position 0 becomes the base layer, whose weight Build fixes at 1.
    /// </summary>
    private readonly List<AnimatorLayerBuilder> _layers = new();

    public AnimatorControllerBuilder(string name)
    {
        _name = string.IsNullOrEmpty(name) ? throw new ArgumentException("Controller name is empty.", nameof(name)) : name;
    }

    public AnimatorControllerBuilder Float(string name, float defaultValue = 0f)
    {
        // Rejects NaN and both infinities before anything is added, so a failed call leaves the
        // builder unchanged.
        if (!float.IsFinite(defaultValue)) throw new ArgumentOutOfRangeException(nameof(defaultValue), $"Parameter '{name}': default must be finite.");
        return AddParameter(name, AnimatorParameterType.Float, defaultValue, 0, false);
    }

    public AnimatorControllerBuilder Int(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue, false);

    public AnimatorControllerBuilder Bool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, 0, defaultValue);

    public AnimatorControllerBuilder Trigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, 0, false);

    /// <summary>A layer; the first one is the base layer and always weighs 1.</summary>
    public AnimatorControllerBuilder Layer(string name, Action<AnimatorLayerBuilder> configure) => Layer(name, 1f, configure);

    public AnimatorControllerBuilder Layer(string name, float weight, Action<AnimatorLayerBuilder> configure)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Layer name is empty.", nameof(name));
        foreach (var l in _layers)
            if (l.LayerName == name) throw new ArgumentException($"Controller '{_name}' already has a layer '{name}'.", nameof(name));
        // The 1f is only a start value; the real weight goes through Weight so its 0..1 check
        // applies, and 1.5 throws here.
        var b = new AnimatorLayerBuilder(name, 1f);
        b.Weight(weight);
        // Runs after the weight is set, so a Weight call inside configure wins over the argument.
        // A null configure is accepted and gives a layer without states.
        configure?.Invoke(b);
        // Added only once configure has returned, so an exception thrown there leaves no
        // half-declared layer behind.
        _layers.Add(b);
        return this;
    }

    private AnimatorControllerBuilder AddParameter(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Parameter name is empty.", nameof(name));
        // AnimatorController finds parameters by hash alone, so two names with one hash would
        // leave the earlier one unreachable. The loop tests names first, so a plain duplicate gets
        // its own message rather than the collision one.
        int hash = AnimatorHash.Of(name);
        foreach (var p in _parameters)
        {
            if (p.Name == name) throw new ArgumentException($"Controller '{_name}' already has a parameter '{name}'.", nameof(name));
            if (AnimatorHash.Of(p.Name) == hash) throw new ArgumentException($"Parameters '{p.Name}' and '{name}' have the same hash; rename one.", nameof(name));
        }
        _parameters.Add((name, type, f, i, b));
        return this;
    }

    public AnimatorController Build()
    {
        if (_layers.Count == 0) throw new InvalidOperationException($"Controller '{_name}' has no layer.");
        var parameters = new AnimatorParameter[_parameters.Count];
        for (int i = 0; i < parameters.Length; i++)
        {
            // Index i is kept as the parameter's Index, and the conditions and speed parameters
            // resolved below refer to it.
            var p = _parameters[i];
            parameters[i] = new AnimatorParameter(i, p.Name, p.Type, p.F, p.I, p.B);
        }

        var layers = new AnimatorLayer[_layers.Count];
        for (int li = 0; li < layers.Length; li++)
        {
            var lb = _layers[li];
            // First pass: creates the layer's states without transitions, because a transition
            // needs the index of a state that may come later in the list.
            var states = new AnimatorState[lb.StateList.Count];
            for (int si = 0; si < states.Length; si++)
            {
                var sb = lb.StateList[si];
                string where = $"State '{lb.LayerName}.{sb.StateName}'";
                // Stays -1 when the state names no speed parameter. A named one must exist and be
                // a Float.
                int speedParam = -1;
                if (sb.SpeedParameterName is not null)
                {
                    speedParam = IndexOf(parameters, sb.SpeedParameterName);
                    if (speedParam < 0) throw new InvalidOperationException($"{where}: speed parameter '{sb.SpeedParameterName}' is not declared.");
                    if (parameters[speedParam].Type != AnimatorParameterType.Float)
                        throw new InvalidOperationException($"{where}: speed parameter '{sb.SpeedParameterName}' is not a float.");
                }
                // ToArray copies the list, so sorting by time leaves the builder's declaration
                // order untouched.
                var events = sb.EventList.ToArray();
                Array.Sort(events, static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
                states[si] = new AnimatorState(li, si, lb.LayerName, sb.StateName, sb.TagList.ToArray(), sb.LengthValue, sb.SpeedValue,
                    speedParam, sb.IsLoop, sb.PoseName, events, sb.BehaviourList.ToArray(), sb.RootVelocity, sb.RootYawSpeed);
            }
            // State names are already unique within the layer, so an equal hash here means two
            // different names collide. AnimatorLayer maps hashes to states and keeps the first,
            // which would hide the second from a lookup by short name. Each pair is compared once:
            // three states give (0,1), (0,2) and (1,2).
            for (int a = 0; a < states.Length; a++)
                for (int b = a + 1; b < states.Length; b++)
                    if (states[a].ShortNameHash == states[b].ShortNameHash)
                        throw new InvalidOperationException($"States '{states[a].FullPath}' and '{states[b].FullPath}' have the same hash; rename one.");

            // Second pass: every state of the layer now has its index, so a transition can lead
            // forward, backward or to its own state.
            for (int si = 0; si < states.Length; si++)
            {
                var sb = lb.StateList[si];
                var transitions = new AnimatorTransition[sb.TransitionList.Count];
                for (int ti = 0; ti < transitions.Length; ti++)
                    transitions[ti] = BuildTransition(sb.TransitionList[ti], si, lb, states, parameters, $"Transition '{states[si].FullPath}' -> '{sb.TransitionList[ti].Destination}'");
                states[si].SetTransitions(transitions);
            }
            var any = new AnimatorTransition[lb.AnyStateList.Count];
            // Source -1 marks a transition that belongs to no single state; BuildTransition tests
            // for it below.
            for (int ti = 0; ti < any.Length; ti++)
                any[ti] = BuildTransition(lb.AnyStateList[ti], -1, lb, states, parameters, $"Transition '{lb.LayerName}.AnyState' -> '{lb.AnyStateList[ti].Destination}'");

            // The first declared state is the default unless the layer names one. A layer without
            // states gets -1, which AnimatorLayerRuntime takes as nothing to enter.
            int defaultState = states.Length == 0 ? -1 : 0;
            if (lb.DefaultStateName is not null)
            {
                defaultState = StateIndex(states, lb.DefaultStateName);
                if (defaultState < 0) throw new InvalidOperationException($"Layer '{lb.LayerName}': default state '{lb.DefaultStateName}' is not declared.");
            }
            // Layer 0 gets weight 1 whatever was declared: Weight(0.5f) takes effect on layer 1
            // but not on layer 0.
            layers[li] = new AnimatorLayer(li, lb.LayerName, li == 0 ? 1f : lb.WeightValue, lb.MaskName, lb.HasIKPass, states, any, defaultState);
        }
        return new AnimatorController(_name, parameters, layers);
    }

    /// <summary>
    /// Resolves one declared transition to indexes and checks it against the layer and parameters.
    /// The where text opens each error message so the faulty declaration can be found.
    /// </summary>
    private static AnimatorTransition BuildTransition(AnimatorTransitionBuilder tb, int source, AnimatorLayerBuilder lb, AnimatorState[] states,
        AnimatorParameter[] parameters, string where)
    {
        // Compared with the short state name, within this layer only: "Attack" finds the state
        // Attack, while the path "Base.Attack" does not.
        int dest = StateIndex(states, tb.Destination);
        if (dest < 0) throw new InvalidOperationException($"{where}: destination state is not declared in layer '{lb.LayerName}'.");
        // With neither, nothing would determine when the transition may start.
        if (tb.Conditions.Count == 0 && !tb.HasExitTime)
            throw new InvalidOperationException($"{where}: a transition needs a condition or an exit time.");
        var conditions = new AnimatorCondition[tb.Conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            var (name, mode, threshold) = tb.Conditions[i];
            int p = IndexOf(parameters, name);
            if (p < 0) throw new InvalidOperationException($"{where}: condition parameter '{name}' is not declared.");
            var type = parameters[p].Type;
            // Pairs each mode with the parameter types it can test. The last arm takes Equals and
            // NotEqual, which are for Int only, so Equals on a Float is refused. IfNot takes a
            // Bool but not a Trigger.
            bool fits = mode switch
            {
                AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => type is AnimatorParameterType.Int,
            };
            if (!fits) throw new InvalidOperationException($"{where}: condition {mode} does not apply to {type} parameter '{name}'.");
            conditions[i] = new AnimatorCondition(p, mode, threshold);
        }
        // The builder's CanToSelf counts only for any-state transitions; one declared on a state
        // always gets true, so a state may name itself as destination.
        return new AnimatorTransition(tb.TransitionName, source, dest, conditions, tb.HasExitTime, tb.ExitTimeValue,
            tb.DurationValue, tb.FixedDuration, tb.OffsetValue, source < 0 ? tb.CanToSelf : true);
    }

    /// <summary>
    /// Exact, case-sensitive match; -1 when absent, which callers turn into an error naming the
    /// declaration.
    /// </summary>
    private static int IndexOf(AnimatorParameter[] parameters, string name)
    {
        for (int i = 0; i < parameters.Length; i++)
            if (parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Names are unique within a layer, so the first match is the only one; -1 when absent.
    /// </summary>
    private static int StateIndex(AnimatorState[] states, string name)
    {
        for (int i = 0; i < states.Length; i++)
            if (states[i].Name == name) return i;
        return -1;
    }
}
