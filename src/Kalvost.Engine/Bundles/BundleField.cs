using System.Reflection;

namespace Kalvost.Engine.Bundles;

/// <summary>One field or property a bundle may set on a registered component type.</summary>
public sealed class BundleField
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal BundleField(string name, BundleFieldKind kind, Type valueType, FieldInfo? field, PropertyInfo? property)
    {
        Name = name;
        Kind = kind;
        ValueType = valueType;
        _field = field;
        _property = property;
    }

    /// <summary>The member name, as written in the scene description.</summary>
    public string Name { get; }

    public BundleFieldKind Kind { get; }

    public Type ValueType { get; }

    internal object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    internal void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
