namespace Kalvost.Engine.Animation;

/// <summary>Declares one layer; part of <see cref="AnimatorControllerBuilder"/>.</summary>
public sealed class AnimatorLayerBuilder
{
    internal readonly List<AnimatorStateBuilder> StateList = new();
    internal readonly List<AnimatorTransitionBuilder> AnyStateList = new();

    internal AnimatorLayerBuilder(string name, float weight)
    {
        LayerName = name;
        WeightValue = weight;
    }

    internal string LayerName { get; }
    internal float WeightValue { get; private set; }
    internal string? MaskName { get; private set; }
    internal bool HasIKPass { get; private set; }
    internal string? DefaultStateName { get; private set; }

    /// <summary>Weight the layer starts with (0..1).</summary>
    public AnimatorLayerBuilder Weight(float weight)
    {
        if (!float.IsFinite(weight) || weight < 0f || weight > 1f)
            throw new ArgumentOutOfRangeException(nameof(weight), weight, $"Layer '{LayerName}': weight must be within 0..1.");
        WeightValue = weight;
        return this;
    }

    /// <summary>The body part set this layer drives (for example "Arms").</summary>
    public AnimatorLayerBuilder Mask(string mask)
    {
        if (string.IsNullOrEmpty(mask)) throw new ArgumentException("Mask name is empty.", nameof(mask));
        MaskName = mask;
        return this;
    }

    /// <summary>Ask for OnAnimatorIK calls for this layer.</summary>
    public AnimatorLayerBuilder IKPass(bool value = true)
    {
        HasIKPass = value;
        return this;
    }

    /// <summary>The state the layer starts in (default: the first declared).</summary>
    public AnimatorLayerBuilder DefaultState(string state)
    {
        DefaultStateName = state ?? throw new ArgumentNullException(nameof(state));
        return this;
    }

    public AnimatorLayerBuilder State(string name, Action<AnimatorStateBuilder>? configure = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("State name is empty.", nameof(name));
        foreach (var s in StateList)
            if (s.StateName == name) throw new ArgumentException($"Layer '{LayerName}' already has a state '{name}'.", nameof(name));
        var b = new AnimatorStateBuilder(name);
        configure?.Invoke(b);
        StateList.Add(b);
        return this;
    }

    /// <summary>A transition that can start from whichever state plays; checked before the state's own.</summary>
    public AnimatorLayerBuilder AnyState(string destination, Action<AnimatorTransitionBuilder> configure)
    {
        if (string.IsNullOrEmpty(destination)) throw new ArgumentException("Transition destination is empty.", nameof(destination));
        var t = new AnimatorTransitionBuilder(destination, anyState: true);
        configure?.Invoke(t);
        AnyStateList.Add(t);
        return this;
    }
}
