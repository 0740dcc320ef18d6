namespace Kalvost.Engine.Animation;

/// <summary>
/// An immutable animator state machine declared with <see cref="AnimatorControllerBuilder"/>:
/// parameters and layers. One controller is shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly AnimatorParameter[] _parameters;
    private readonly AnimatorLayer[] _layers;
    private readonly Dictionary<int, int> _parameterByHash = new();

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers)
    {
        Name = name;
        _parameters = parameters;
        _layers = layers;
        for (int i = 0; i < parameters.Length; i++) _parameterByHash[parameters[i].NameHash] = i;
    }

    public string Name { get; }

    /// <summary>Parameters in declaration order.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    internal AnimatorParameter[] ParameterArray => _parameters;

    internal AnimatorLayer[] LayerArray => _layers;

    /// <summary>Index of the parameter with this name hash, or -1.</summary>
    public int FindParameter(int nameHash) => _parameterByHash.TryGetValue(nameHash, out int i) ? i : -1;

    public int FindParameter(string name) => FindParameter(AnimatorHash.Of(name));

    /// <summary>Index of the layer with this name, or -1.</summary>
    public int FindLayer(string name)
    {
        for (int i = 0; i < _layers.Length; i++)
            if (string.Equals(_layers[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public override string ToString() => Name;
}
