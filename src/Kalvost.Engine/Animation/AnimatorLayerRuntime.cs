namespace Kalvost.Engine.Animation;

/// <summary>Playback state of one layer of one animator.</summary>
internal sealed class AnimatorLayerRuntime
{
    public AnimatorLayerRuntime(AnimatorLayer layer, StateBehaviour[][] behaviours)
    {
        Layer = layer;
        Behaviours = behaviours;
        var states = layer.StateArray;
        if (layer.AnyStateArray.Length == 0)
            for (int i = 0; i < states.Length && i < 64; i++)
                if (states[i].EventArray.Length == 0 && states[i].TransitionArray.Length == 0 && behaviours[i].Length == 0)
                    _inertStates |= 1UL << i;
        Reset();
    }

    // States (the first 64) that a step only moves in time: nothing to call, fire or leave for.
    private readonly ulong _inertStates;

    /// <summary>
    /// A step of this layer would only advance the current state's time: no request or enter owed, no blend,
    /// and a state without events, transitions or behaviours on a layer without any-state transitions.
    /// </summary>
    public bool OnlyAdvances => !EnterPending && !HasRequest && Next < 0 && (uint)Current < 64u && (_inertStates >> Current & 1UL) != 0;

    public AnimatorLayer Layer { get; }

    /// <summary>Per state index, this animator's behaviour instances.</summary>
    public StateBehaviour[][] Behaviours { get; }

    public float Weight;

    public int Current;
    public float CurrentTime;
    /// <summary>The current state was entered at CurrentTime this evaluation: ranges include their start.</summary>
    public bool CurrentFresh;

    public int CurrentEnteredAt = -1;

    public int Next = -1;
    public float NextTime;
    public bool NextFresh;
    public int NextEnteredAt = -1;

    /// <summary>Seconds of blend elapsed and total (Next is valid while Next &gt;= 0).</summary>
    public float Elapsed;
    public float Duration;
    public AnimatorTransition? Transition;
    public float DeclaredDuration;
    public bool DeclaredFixed;

    /// <summary>Enter callbacks owed for the state the layer starts in.</summary>
    public bool EnterPending;

    // A Play/CrossFade request, applied at the next evaluation.
    public bool HasRequest;
    public int RequestState;
    public float RequestTime;          // normalized start time; NegativeInfinity = keep if already playing
    public float RequestDuration;      // 0 = play at once
    public bool RequestFixed;
    public float RequestTransitionTime;

    public bool InTransition => Next >= 0;

    public float BlendWeight => Next < 0 ? 0f : Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    public void Reset()
    {
        Weight = Layer.DefaultWeight;
        Current = Layer.DefaultState;
        CurrentTime = 0f;
        CurrentFresh = true;
        Next = -1;
        NextTime = 0f;
        NextFresh = false;
        CurrentEnteredAt = NextEnteredAt = -1;
        Elapsed = Duration = 0f;
        Transition = null;
        EnterPending = Current >= 0;
        HasRequest = false;
    }
}
