namespace Kalvost.Engine.Animation;

/// <summary>
/// A declared layer: its states, any-state transitions, default state, default weight, the body
/// part set it drives (<see cref="Mask"/>, null for the whole body) and whether it asks for IK.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly AnimatorState[] _states;
    private readonly AnimatorTransition[] _anyState;
    private readonly Dictionary<int, int> _byHash = new();

    internal AnimatorLayer(int index, string name, float defaultWeight, string? mask, bool ikPass, AnimatorState[] states,
        AnimatorTransition[] anyState, int defaultState)
    {
        Index = index;
        Name = name;
        DefaultWeight = defaultWeight;
        Mask = mask;
        IKPass = ikPass;
        _states = states;
        _anyState = anyState;
        DefaultState = defaultState;
        for (int i = 0; i < states.Length; i++)
        {
            _byHash.TryAdd(states[i].ShortNameHash, i);
            _byHash.TryAdd(states[i].FullPathHash, i);
        }
    }

    public int Index { get; }

    public string Name { get; }

    public float DefaultWeight { get; }

    /// <summary>Name of the body part set this layer drives (for example "Arms"); null: everything.</summary>
    public string? Mask { get; }

    /// <summary>Whether the animator calls OnAnimatorIK for this layer.</summary>
    public bool IKPass { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Index of the state the layer starts in, or -1 for a layer without states.</summary>
    public int DefaultState { get; }

    internal AnimatorState[] StateArray => _states;

    internal AnimatorTransition[] AnyStateArray => _anyState;

    /// <summary>Index of the state with this short-name or full-path hash, or -1.</summary>
    public int FindState(int hash) => _byHash.TryGetValue(hash, out int i) ? i : -1;

    public int FindState(string name) => FindState(AnimatorHash.Of(name));

    public override string ToString() => Name;
}
