using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Bundles;

/// <summary>A component type a bundle may create, under its bundle name, with the fields a bundle may set.</summary>
public sealed class BundleComponentType
{
    private readonly Dictionary<string, BundleField> _fields;
    private readonly Func<Component> _create;

    internal BundleComponentType(string name, Type type, Func<Component> create, Dictionary<string, BundleField> fields)
    {
        Name = name;
        Type = type;
        _create = create;
        _fields = fields;
    }

    public string Name { get; }

    public Type Type { get; }

    public IReadOnlyCollection<BundleField> Fields => _fields.Values;

    public bool TryGetField(string name, out BundleField field) => _fields.TryGetValue(name, out field!);

    internal Component Create() => _create();

    /// <summary>A fresh, unattached instance, for comparing values against the type's defaults.</summary>
    internal Component CreateDefault() => _create();
}
