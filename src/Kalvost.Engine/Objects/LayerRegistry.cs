namespace Kalvost.Engine.Objects;

/// <summary>Names of the 32 layers; masks are bit sets over layer numbers.</summary>
public sealed class LayerRegistry
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int AllLayers = ~0;

    private readonly string?[] _names = new string?[32];

    public LayerRegistry()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    public void Register(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layer must be in 0..31.");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer name must not be empty.");
        _names[layer] = name;
    }

    public string? NameOf(int layer) => (uint)layer > 31 ? null : _names[layer];

    /// <summary>Layer number of a name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Mask of the named layers; an unknown name is an error.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Layer '{n}' is not registered.");
            mask |= 1 << l;
        }
        return mask;
    }
}
