namespace Kalvost.Engine.Animation;

/// <summary>
/// A declared transition from one state (or from any state) to a destination, taken when all its
/// conditions hold and, with an exit time, when the source reaches that normalized time. Immutable.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string name, int sourceState, int destinationState, AnimatorCondition[] conditions,
        bool hasExitTime, float exitTime, float duration, bool hasFixedDuration, float offset, bool canTransitionToSelf)
    {
        Name = name;
        NameHash = name.Length == 0 ? 0 : AnimatorHash.Of(name);
        SourceState = sourceState;
        DestinationState = destinationState;
        _conditions = conditions;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Duration = duration;
        HasFixedDuration = hasFixedDuration;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>Optional name, readable while the transition runs (<see cref="AnimatorTransitionInfo.IsName"/>).</summary>
    public string Name { get; }

    public int NameHash { get; }

    /// <summary>Index of the source state in its layer, or -1 for an any-state transition.</summary>
    public int SourceState { get; }

    public bool IsAnyState => SourceState < 0;

    /// <summary>Index of the destination state in its layer.</summary>
    public int DestinationState { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;

    internal AnimatorCondition[] ConditionArray => _conditions;

    private readonly AnimatorCondition[] _conditions;



    public bool HasExitTime { get; }

    /// <summary>Normalized source time at which the transition may start (below 1: once per loop).</summary>
    public float ExitTime { get; }

    /// <summary>Blend length: seconds when <see cref="HasFixedDuration"/>, else a fraction of the source state.</summary>
    public float Duration { get; }

    public bool HasFixedDuration { get; }

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; }

    /// <summary>For any-state transitions: whether it may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; }
}
