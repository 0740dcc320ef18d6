/*
 * Steps the animator's state machine, then reports what happened to user code. Evaluate checks its
 * input and hands over to EvaluateCore, which takes the layers in order; StepLayer applies
 * requests, advances times, gathers root motion from layer 0 and looks for a transition to fire.
 * Callbacks are only queued during that walk, in _stateCalls and _eventCalls, and
 * DispatchCallbacks runs them once all layers have been stepped, so user code does not see a
 * half-stepped layer. Queued entries hold layer and state indices, so a change of _generation ends
 * the dispatch.
 */
using System.Numerics;

namespace Kalvost.Engine.Animation;

public sealed partial class Animator
{
    // Not readonly: a copied animator gets fresh buffers in OnCloned.
    private List<AnimatorCallback> _stateCalls = new();
    private List<AnimatorCallback> _eventCalls = new();
    /// <summary>
    /// Number of the current evaluation. States are stamped with it on entry, and QueueUpdates
    /// compares the stamps so that a state gets no Update in the evaluation that queued its Enter.
    /// </summary>
    private int _evaluation;
    private bool _evaluating;

    /// <summary>
    /// Advances every layer by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>):
    /// applies pending Play/CrossFade requests, moves normalized times, runs transitions, then calls
    /// state behaviours (per layer: exits, enters, updates) and animation events in time order.
    /// The animation system calls this once per frame; tools and benchmarks may call it directly.
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        if (_controller is null) return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) { Report("bad-dt", "Evaluate ignores a negative or non-finite delta time."); return; }
        if (_evaluating) { Report("reentrant", "Evaluate called from one of its own callbacks is ignored."); return; }
        _evaluating = true;
        try { EvaluateCore(deltaTime); }
        finally { _evaluating = false; }
    }

    private void EvaluateCore(float deltaTime)
    {
        float dt = deltaTime * _speed;
        _evaluation++;
        _stateCalls.Clear();
        _eventCalls.Clear();
        _rootLocalDelta = Vector3.Zero;
        _rootYawDelta = 0f;
        _lastDeltaTime = deltaTime;
        int generation = _generation;
        for (int l = 0; l < _layers.Length; l++)
        {
            var L = _layers[l];
            // Spare layers idling in an empty state are most of a crowd's layers: move their time, nothing else.
            if (l > 0 && L.OnlyAdvances)
            {
                // Current is used as an index without a check, so OnlyAdvances must imply a valid
                // state.
                L.CurrentFresh = false;
                L.CurrentTime += Advance(L.Layer.StateArray[L.Current], dt);
                continue;
            }
            StepLayer(l, L, dt);
        }
        DispatchCallbacks(generation);
    }

    /// <summary>
    /// A speed parameter multiplies the state's own speed: speed 1.5 with a parameter of 2 plays at
    /// 3. A negative product runs the state's time backwards.
    /// </summary>
    private float Rate(AnimatorState s) => s.SpeedParameter >= 0 ? s.Speed * _floats[s.SpeedParameter] : s.Speed;

    /// <summary>Normalized time gained by advancing <paramref name="seconds"/> at the state's rate.</summary>
    private float Advance(AnimatorState s, float seconds) => seconds * Rate(s) / s.Length;

    /// <summary>
    /// Requests come before time moves, so a newly requested state already plays for this dt.
    /// Transitions come after, so exit times are tested against the interval just covered. Updates
    /// are queued last, when the active states are settled.
    /// </summary>
    private void StepLayer(int l, AnimatorLayerRuntime L, float dt)
    {
        // Turns a noted entry into a queued Enter; fresh lets events at the exact start time fire.
        if (L.EnterPending && L.Current >= 0)
        {
            L.EnterPending = false;
            L.CurrentFresh = true;
            EnterCurrent(l, L);
        }
        if (L.HasRequest) ApplyRequest(l, L);
        if (L.Current < 0) return;
        var states = L.Layer.StateArray;

        var cs = states[L.Current];
        float cPrev = L.CurrentTime;
        bool cFresh = L.CurrentFresh;
        L.CurrentFresh = false;
        L.CurrentTime = cPrev + Advance(cs, dt);
        QueueEvents(l, cs, cPrev, L.CurrentTime, cFresh);
        float cSeconds = dt * Rate(cs);

        if (L.InTransition)
        {
            var ns = states[L.Next];
            float nPrev = L.NextTime;
            bool nFresh = L.NextFresh;
            L.NextFresh = false;
            L.NextTime = nPrev + Advance(ns, dt);
            QueueEvents(l, ns, nPrev, L.NextTime, nFresh);
            // The absolute value lets a blend finish even when dt is negative. State rates do not
            // affect how fast it runs.
            L.Elapsed += MathF.Abs(dt);
            if (l == 0)
            {
                float w = L.BlendWeight;
                AddRootMotion(cs, cSeconds, 1f - w);
                AddRootMotion(ns, dt * Rate(ns), w);
            }
            // No transition is tried while a blend is still running; only a request can interrupt
            // it.
            if (L.Elapsed < L.Duration)
            {
                QueueUpdates(l, L);
                return;
            }
            CompleteTransition(l, L);
            // The destination is now Current, so the exit-time checks below need its interval, not
            // the old source's.
            cPrev = nPrev;
            cFresh = nFresh;
        }
        else if (l == 0)
        {
            AddRootMotion(cs, cSeconds, 1f);
        }

        TryTransitions(l, L, cPrev, cFresh);
        QueueUpdates(l, L);
    }

    private void ApplyRequest(int l, AnimatorLayerRuntime L)
    {
        L.HasRequest = false;
        int target = L.RequestState;
        float time = L.RequestTime;
        // Negative infinity means that no start time was given. A target that is already playing
        // is then left running where possible, and otherwise starts at 0.
        bool keep = float.IsNegativeInfinity(time);
        var states = L.Layer.StateArray;

        if (L.RequestDuration <= 0f)
        {
            if (keep)
            {
                if (L.Current == target)
                {
                    if (L.InTransition) { QueueState(AnimatorCallbackKind.Exit, l, L.Next, L.NextTime); ClearTransition(L); }
                    return;
                }
                if (L.Next == target)
                {
                    // The target is already fading in, so it is promoted with its time and entry
                    // stamp and gets no second Enter.
                    QueueState(AnimatorCallbackKind.Exit, l, L.Current, L.CurrentTime);
                    L.Current = L.Next;
                    L.CurrentTime = L.NextTime;
                    L.CurrentFresh = L.NextFresh;
                    L.CurrentEnteredAt = L.NextEnteredAt;
                    ClearTransition(L);
                    return;
                }
                time = 0f;
            }
            if (L.InTransition) { QueueState(AnimatorCallbackKind.Exit, l, L.Next, L.NextTime); ClearTransition(L); }
            if (L.Current >= 0) QueueState(AnimatorCallbackKind.Exit, l, L.Current, L.CurrentTime);
            L.Current = target;
            L.CurrentTime = time;
            L.CurrentFresh = true;
            EnterCurrent(l, L);
            return;
        }

        if (keep)
        {
            if ((L.Current == target && !L.InTransition) || L.Next == target) return;   // already there or on its way
            time = 0f;
        }
        if (L.InTransition)
        {
            // Interrupted blend: the state that shows most becomes the source.
            if (L.BlendWeight >= 0.5f)
            {
                QueueState(AnimatorCallbackKind.Exit, l, L.Current, L.CurrentTime);
                L.Current = L.Next;
                L.CurrentTime = L.NextTime;
                L.CurrentEnteredAt = L.NextEnteredAt;
            }
            else
            {
                QueueState(AnimatorCallbackKind.Exit, l, L.Next, L.NextTime);
            }
            ClearTransition(L);
        }
        // A duration that is not fixed counts in loops of the source: 0.25 of a state taking 2
        // seconds per loop gives 0.5 seconds. RequestTransitionTime is a fraction of that blend,
        // so 0.5 starts it with 0.25 seconds elapsed and 1 completes it at once.
        float seconds = L.RequestFixed ? L.RequestDuration : L.RequestDuration * SecondsPerLoop(states[L.Current]);
        BeginTransition(l, L, target, time, seconds, null, L.RequestDuration, L.RequestFixed, L.RequestTransitionTime * seconds);
        if (L.Elapsed >= L.Duration) CompleteTransition(l, L);
    }

    /// <summary>
    /// Time one loop takes at the state's rate: a length of 2 seconds at rate 0.5 takes 4. A rate
    /// near zero would give a huge or infinite result, so the plain length is used instead.
    /// </summary>
    private float SecondsPerLoop(AnimatorState s)
    {
        float rate = MathF.Abs(Rate(s));
        return rate > 1e-6f ? s.Length / rate : s.Length;
    }

    /// <summary>
    /// Any-state transitions are tried before the state's own, in array order, and the first that
    /// can fire ends the search.
    /// </summary>
    private void TryTransitions(int l, AnimatorLayerRuntime L, float prev, bool fresh)
    {
        var states = L.Layer.StateArray;
        var cs = states[L.Current];
        var any = L.Layer.AnyStateArray;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.DestinationState == L.Current) continue;
            if (CanFire(t, cs, prev, L.CurrentTime, fresh, out float over)) { StartTransition(l, L, t, over); return; }
        }
        var own = cs.TransitionArray;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (CanFire(t, cs, prev, L.CurrentTime, fresh, out float over)) { StartTransition(l, L, t, over); return; }
        }
    }

    /// <summary>
    /// Conditions hold and, with an exit time, the state reached it this step. A looping state
    /// offers an exit time below 1 once per loop; a non-looping one keeps offering it once reached.
    /// <paramref name="overshoot"/> is how far past the exit point (normalized) the state got.
    /// </summary>
    private bool CanFire(AnimatorTransition t, AnimatorState s, float prev, float cur, bool fresh, out float overshoot)
    {
        overshoot = 0f;
        if (!ConditionsHold(t)) return false;
        if (!t.HasExitTime) return true;
        if (cur < prev) return false;
        float e = t.ExitTime;
        float point;
        if (s.Loop && e < 1f)
        {
            // Finds the first exit point at or after prev. With e = 0.9 and a step from 1.5 to
            // 1.95, Ceiling(0.6) + 0.9 = 1.9, so the transition can fire with an overshoot of
            // 0.05.
            point = MathF.Ceiling(prev - e) + e;
            // A step that ended exactly on the exit point already offered it, so the next step
            // looks one loop ahead. A fresh state has not been offered its start yet and may use
            // it.
            if (point < prev || (!fresh && point <= prev)) point += 1f;
            if (point > cur) return false;
        }
        else
        {
            if (cur < e) return false;
            // Crossing the exit time in this step gives the real overshoot. A non-looping state
            // that passed it earlier uses cur, so a condition that turns true late fires with
            // overshoot 0. A looping state gets only the step that crosses it.
            if (prev < e || (fresh && prev <= e)) point = e;
            else if (!s.Loop) point = cur;
            else return false;
        }
        overshoot = cur - point;
        return true;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.ConditionArray;
        var parameters = _controller!.ParameterArray;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            int p = c.ParameterIndex;
            bool isFloat = parameters[p].Type == AnimatorParameterType.Float;
            // A non-zero integer counts as set. Equals and NotEqual drop the threshold's fraction,
            // so 2.9 compares as 2.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => _ints[p] != 0,
                AnimatorConditionMode.IfNot => _ints[p] == 0,
                AnimatorConditionMode.Greater => isFloat ? _floats[p] > c.Threshold : _ints[p] > c.Threshold,
                AnimatorConditionMode.Less => isFloat ? _floats[p] < c.Threshold : _ints[p] < c.Threshold,
                AnimatorConditionMode.Equals => _ints[p] == (int)c.Threshold,
                AnimatorConditionMode.NotEqual => _ints[p] != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void StartTransition(int l, AnimatorLayerRuntime L, AnimatorTransition t, float overshoot)
    {
        // Triggers are consumed when a transition fires, not when it is merely tested. Layers
        // share the parameters, so later layers in this evaluation already see the trigger off.
        var conditions = t.ConditionArray;
        var parameters = _controller!.ParameterArray;
        for (int i = 0; i < conditions.Length; i++)
            if (parameters[conditions[i].ParameterIndex].Type == AnimatorParameterType.Trigger) _ints[conditions[i].ParameterIndex] = 0;

        var states = L.Layer.StateArray;
        var src = states[L.Current];
        var dst = states[t.DestinationState];
        // Overshoot becomes seconds through the source's loop time: 0.05 of a 2 second loop is 0.1
        // seconds. Blend and destination are both credited with it, so the result depends less on
        // where frames fall.
        float perLoop = SecondsPerLoop(src);
        float overSeconds = overshoot * perLoop;
        float seconds = t.HasFixedDuration ? t.Duration : t.Duration * perLoop;
        BeginTransition(l, L, t.DestinationState, t.Offset, seconds, t, t.Duration, t.HasFixedDuration, overSeconds);
        if (overSeconds > 0f)
        {
            // The destination has been playing since the exit point.
            float nPrev = L.NextTime;
            L.NextTime = nPrev + Advance(dst, overSeconds);
            // Events in the part already played are queued now, start offset included. Clearing
            // the flag afterwards keeps the next step from offering the start again.
            QueueEvents(l, dst, nPrev, L.NextTime, true);
            L.NextFresh = false;
        }
        // A zero duration, or an overshoot as long as the blend, completes here at once, with the
        // destination's Enter queued before the source's Exit.
        if (L.Elapsed >= L.Duration) CompleteTransition(l, L);
    }

    /// <summary>
    /// Enter is queued when the blend starts, so source and destination are both active until it
    /// ends. The blend runs on seconds; the declared values are only stored. A requested blend has
    /// no transition and passes null.
    /// </summary>
    private void BeginTransition(int l, AnimatorLayerRuntime L, int destination, float time, float seconds,
        AnimatorTransition? transition, float declaredDuration, bool declaredFixed, float elapsed)
    {
        L.Next = destination;
        L.NextTime = time;
        L.NextFresh = true;
        L.Duration = seconds;
        L.Elapsed = elapsed;
        L.Transition = transition;
        L.DeclaredDuration = declaredDuration;
        L.DeclaredFixed = declaredFixed;
        L.NextEnteredAt = _evaluation;
        QueueState(AnimatorCallbackKind.Enter, l, destination, time);
    }

    /// <summary>
    /// The source's Exit must be queued before Next overwrites it. The entry stamp moves along, so
    /// a state entered in this evaluation still gets no Update.
    /// </summary>
    private void CompleteTransition(int l, AnimatorLayerRuntime L)
    {
        QueueState(AnimatorCallbackKind.Exit, l, L.Current, L.CurrentTime);
        L.Current = L.Next;
        L.CurrentTime = L.NextTime;
        L.CurrentFresh = L.NextFresh;
        L.CurrentEnteredAt = L.NextEnteredAt;
        ClearTransition(L);
    }

    private static void ClearTransition(AnimatorLayerRuntime L)
    {
        L.Next = -1;
        L.NextTime = 0f;
        L.NextFresh = false;
        L.NextEnteredAt = -1;
        L.Elapsed = L.Duration = 0f;
        L.Transition = null;
    }

    private void EnterCurrent(int l, AnimatorLayerRuntime L)
    {
        L.CurrentEnteredAt = _evaluation;
        QueueState(AnimatorCallbackKind.Enter, l, L.Current, L.CurrentTime);
    }

    private void QueueUpdates(int l, AnimatorLayerRuntime L)
    {
        if (L.Current >= 0 && L.CurrentEnteredAt != _evaluation) QueueState(AnimatorCallbackKind.Update, l, L.Current, L.CurrentTime);
        if (L.Next >= 0 && L.NextEnteredAt != _evaluation) QueueState(AnimatorCallbackKind.Update, l, L.Next, L.NextTime);
    }

    /// <summary>
    /// The time is captured now because the layer may move on before dispatch. States without
    /// behaviours are left out, as there would be nobody to call.
    /// </summary>
    private void QueueState(AnimatorCallbackKind kind, int l, int state, float time)
    {
        if (_layers[l].Behaviours[state].Length == 0) return;
        _stateCalls.Add(new AnimatorCallback(kind, l, state, time, null));
    }

    /// <summary>Queues the events passed between <paramref name="prev"/> and <paramref name="cur"/> (start included when fresh).</summary>
    private void QueueEvents(int l, AnimatorState s, float prev, float cur, bool fresh)
    {
        var events = s.EventArray;
        if (events.Length == 0 || cur < prev || (cur == prev && !fresh)) return;
        int k0 = 0, k1 = 0;
        if (s.Loop)
        {
            // The whole part of a looping time is its loop number. From 1.8 to 2.3, k takes 1 and
            // 2: an event at 0.9 gives 1.9, one at 0.1 gives 2.1, and both fire.
            k0 = (int)MathF.Floor(prev);
            k1 = (int)MathF.Floor(cur);
            // A very large step is limited to its last 17 loops; events from earlier ones are
            // dropped.
            if (k1 - k0 > 16) k0 = k1 - 16;
        }
        for (int k = k0; k <= k1; k++)
            for (int i = 0; i < events.Length; i++)
            {
                // The interval excludes prev and includes cur, so an event exactly on a step
                // boundary fires in one step, not in two.
                float p = k + events[i].NormalizedTime;
                if ((p > prev || (fresh && p >= prev)) && p <= cur)
                    _eventCalls.Add(new AnimatorCallback(AnimatorCallbackKind.Event, l, s.Index, p, events[i]));
            }
    }

    /// <summary>
    /// State callbacks of all layers run first, in the order they were queued, and animation events
    /// follow.
    /// </summary>
    private void DispatchCallbacks(int generation)
    {
        for (int i = 0; i < _stateCalls.Count; i++)
        {
            if (generation != _generation) return;
            var c = _stateCalls[i];
            var L = _layers[c.Layer];
            var behaviours = L.Behaviours[c.State];
            var info = Info(L, c.State, c.NormalizedTime);
            for (int b = 0; b < behaviours.Length; b++)
            {
                // The previous behaviour may have changed _generation, after which the queued
                // indices may no longer match the layers.
                if (generation != _generation) return;
                var behaviour = behaviours[b];
                try
                {
                    switch (c.Kind)
                    {
                        case AnimatorCallbackKind.Enter: behaviour.OnStateEnter(this, info, c.Layer); break;
                        case AnimatorCallbackKind.Exit: behaviour.OnStateExit(this, info, c.Layer); break;
                        default: behaviour.OnStateUpdate(this, info, c.Layer); break;
                    }
                }
                catch (Exception ex)
                {
                    LogCallbackException(behaviour, c.Kind, ex);
                }
            }
        }
        for (int i = 0; i < _eventCalls.Count; i++)
        {
            // A message handler may detach or destroy the object, so this is checked again before
            // each send.
            if (generation != _generation || !IsAttached || GameObject.IsDestroyed) return;
            var e = _eventCalls[i].Event!;
            GameObject.SendMessage(e.FunctionName, e.Argument);
        }
    }

    private void LogCallbackException(StateBehaviour behaviour, AnimatorCallbackKind kind, Exception ex)
    {
        string what = kind switch
        {
            AnimatorCallbackKind.Enter => nameof(StateBehaviour.OnStateEnter),
            AnimatorCallbackKind.Exit => nameof(StateBehaviour.OnStateExit),
            _ => nameof(StateBehaviour.OnStateUpdate),
        };
        string owner = IsAttached ? GameObject.Name : "?";
        if (IsAttached) World.LogException(behaviour, $"{behaviour.GetType().Name}.{what} on '{owner}'", ex);
    }
}
