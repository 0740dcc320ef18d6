namespace Kalvost.Engine.Animation;

/// <summary>Declares one transition's conditions and timing; part of <see cref="AnimatorControllerBuilder"/>.</summary>
public sealed class AnimatorTransitionBuilder
{
    internal readonly List<(string Parameter, AnimatorConditionMode Mode, float Threshold)> Conditions = new();

    internal AnimatorTransitionBuilder(string destination, bool anyState)
    {
        Destination = destination;
        CanToSelf = anyState;
    }

    internal string Destination { get; }
    internal string TransitionName { get; private set; } = string.Empty;
    internal bool HasExitTime { get; private set; }
    internal float ExitTimeValue { get; private set; }
    internal float DurationValue { get; private set; }
    internal bool FixedDuration { get; private set; } = true;
    internal float OffsetValue { get; private set; }
    internal bool CanToSelf { get; private set; }

    /// <summary>A name scripts can test while the transition runs.</summary>
    public AnimatorTransitionBuilder Name(string name)
    {
        TransitionName = name ?? throw new ArgumentNullException(nameof(name));
        return this;
    }

    /// <summary>Bool is true, or trigger is set (the trigger is consumed when the transition starts).</summary>
    public AnimatorTransitionBuilder If(string parameter) => Add(parameter, AnimatorConditionMode.If, 0f);

    /// <summary>Bool is false.</summary>
    public AnimatorTransitionBuilder IfNot(string parameter) => Add(parameter, AnimatorConditionMode.IfNot, 0f);

    /// <summary>Float or int is above the threshold.</summary>
    public AnimatorTransitionBuilder IfGreater(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Greater, threshold);

    /// <summary>Float or int is below the threshold.</summary>
    public AnimatorTransitionBuilder IfLess(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Less, threshold);

    /// <summary>Int equals the value.</summary>
    public AnimatorTransitionBuilder IfEquals(string parameter, int value) => Add(parameter, AnimatorConditionMode.Equals, value);

    /// <summary>Int differs from the value.</summary>
    public AnimatorTransitionBuilder IfNotEqual(string parameter, int value) => Add(parameter, AnimatorConditionMode.NotEqual, value);

    /// <summary>The transition may start only when the source reaches this normalized time.</summary>
    public AnimatorTransitionBuilder ExitTime(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Exit time must be a finite value of 0 or more.");
        HasExitTime = true;
        ExitTimeValue = normalizedTime;
        return this;
    }

    /// <summary>Blend length in seconds.</summary>
    public AnimatorTransitionBuilder Duration(float seconds) => SetDuration(seconds, true);

    /// <summary>Blend length as a fraction of the source state's length.</summary>
    public AnimatorTransitionBuilder NormalizedDuration(float fraction) => SetDuration(fraction, false);

    /// <summary>Normalized time at which the destination starts.</summary>
    public AnimatorTransitionBuilder Offset(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "Offset must be finite.");
        OffsetValue = normalizedTime;
        return this;
    }

    /// <summary>For any-state transitions (default true): whether the playing state may restart itself.</summary>
    public AnimatorTransitionBuilder CanTransitionToSelf(bool value = true)
    {
        CanToSelf = value;
        return this;
    }

    private AnimatorTransitionBuilder SetDuration(float value, bool isFixed)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(nameof(value), value, "Transition duration must be a finite value of 0 or more.");
        DurationValue = value;
        FixedDuration = isFixed;
        return this;
    }

    private AnimatorTransitionBuilder Add(string parameter, AnimatorConditionMode mode, float threshold)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("Condition parameter name is empty.", nameof(parameter));
        if (!float.IsFinite(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold), "Condition threshold must be finite.");
        Conditions.Add((parameter, mode, threshold));
        return this;
    }
}
