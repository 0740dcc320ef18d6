namespace Kalvost.Engine.Animation;

/// <summary>A snapshot of the transition running on a layer; default when none runs.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(int nameHash, float normalizedTime, float duration, bool fixedDuration, bool anyState)
    {
        NameHash = nameHash;
        NormalizedTime = normalizedTime;
        Duration = duration;
        HasFixedDuration = fixedDuration;
        AnyState = anyState;
        IsValid = true;
    }

    public bool IsValid { get; }

    /// <summary>Hash of the transition's declared name; 0 for unnamed ones and for cross-fades.</summary>
    public int NameHash { get; }

    /// <summary>Progress of the blend, 0..1.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds when <see cref="HasFixedDuration"/>, else a fraction of the source state.</summary>
    public float Duration { get; }

    public bool HasFixedDuration { get; }

    public bool AnyState { get; }

    public bool IsName(string name) => IsValid && NameHash != 0 && name is not null && AnimatorHash.Of(name) == NameHash;
}
