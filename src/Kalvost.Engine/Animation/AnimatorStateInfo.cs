namespace Kalvost.Engine.Animation;

/// <summary>A snapshot of a playing state (current or next) of one layer; default when none.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speedMultiplier)
    {
        _state = state;
        NormalizedTime = normalizedTime;
        SpeedMultiplier = speedMultiplier;
    }

    /// <summary>False for the empty info (no state, or no next state outside a transition).</summary>
    public bool IsValid => _state is not null;

    public AnimatorState? State => _state;

    public string Name => _state?.Name ?? string.Empty;

    public int FullPathHash => _state?.FullPathHash ?? 0;

    public int ShortNameHash => _state?.ShortNameHash ?? 0;

    /// <summary>Hash of the first tag, or 0.</summary>
    public int TagHash => _state is { TagHashes.Length: > 0 } s ? s.TagHashes[0] : 0;

    /// <summary>Loops played so far; the fractional part is the position within the loop.</summary>
    public float NormalizedTime { get; }

    /// <summary>State speed (without the multiplier parameter).</summary>
    public float Speed => _state?.Speed ?? 0f;

    /// <summary>Value of the state's speed parameter, or 1.</summary>
    public float SpeedMultiplier { get; }

    /// <summary>Seconds one loop lasts at the current speed.</summary>
    public float Length
    {
        get
        {
            if (_state is null) return 0f;
            float rate = MathF.Abs(_state.Speed * SpeedMultiplier);
            return rate > 1e-6f ? _state.Length / rate : _state.Length;
        }
    }

    public bool Loop => _state?.Loop ?? false;

    public string Pose => _state?.Pose ?? string.Empty;

    /// <summary>True when <paramref name="name"/> is the state's name or "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        if (_state is null || name is null) return false;
        int h = AnimatorHash.Of(name);
        return h == _state.ShortNameHash || h == _state.FullPathHash;
    }

    public bool IsTag(string tag) => _state is not null && tag is not null && _state.HasTag(AnimatorHash.Of(tag));

    public override string ToString() => _state is null ? "(none)" : $"{_state.FullPath} @ {NormalizedTime:0.###}";
}
