namespace Kalvost.Engine.Animation;

/// <summary>One test a transition needs to pass: a parameter compared by <see cref="Mode"/>.</summary>
public readonly struct AnimatorCondition
{
    internal AnimatorCondition(int parameterIndex, AnimatorConditionMode mode, float threshold)
    {
        ParameterIndex = parameterIndex;
        Mode = mode;
        Threshold = threshold;
    }

    public int ParameterIndex { get; }

    public AnimatorConditionMode Mode { get; }

    /// <summary>The compared value (floats as is; ints compare against it rounded).</summary>
    public float Threshold { get; }
}
