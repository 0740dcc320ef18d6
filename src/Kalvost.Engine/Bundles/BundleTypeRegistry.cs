using System.Numerics;
using System.Reflection;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Bundles;

/// <summary>
/// The component types bundles may create, each under a stable name with an explicit list of
/// settable fields. A scene description naming anything else is refused, so downloaded content
/// can never construct arbitrary types or reach members the game did not open up.
/// </summary>
public sealed class BundleTypeRegistry
{
    private readonly Dictionary<string, BundleComponentType> _types = new(StringComparer.Ordinal);

    public IReadOnlyCollection<BundleComponentType> Types => _types.Values;

    /// <summary>
    /// Opens <typeparamref name="T"/> to bundles as <paramref name="name"/>. Each of <paramref name="fields"/>
    /// names a public instance field or a property with a public setter whose type is one of
    /// <see cref="BundleFieldKind"/>; anything else is refused here rather than at load time.
    /// </summary>
    public BundleComponentType Register<T>(string name, params string[] fields) where T : Component, new()
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A bundle type needs a name.", nameof(name));
        if (typeof(T) == typeof(Transform)) throw new ArgumentException("Transforms are set through an object's position, rotation and scale.");
        if (_types.ContainsKey(name)) throw new ArgumentException($"Bundle type '{name}' is already registered.", nameof(name));
        foreach (var t in _types.Values)
            if (t.Type == typeof(T)) throw new ArgumentException($"{typeof(T).Name} is already registered as '{t.Name}'.");
        ArgumentNullException.ThrowIfNull(fields);
        var map = new Dictionary<string, BundleField>(StringComparer.Ordinal);
        foreach (var f in fields)
        {
            if (string.IsNullOrEmpty(f)) throw new ArgumentException($"Bundle type '{name}': a field name is empty.");
            if (map.ContainsKey(f)) throw new ArgumentException($"Bundle type '{name}': field '{f}' is listed twice.");
            map.Add(f, Resolve(typeof(T), name, f));
        }
        var type = new BundleComponentType(name, typeof(T), static () => new T(), map);
        _types.Add(name, type);
        return type;
    }

    public bool TryGet(string name, out BundleComponentType type) => _types.TryGetValue(name, out type!);

    public bool IsRegistered(string name) => _types.ContainsKey(name);

    /// <summary>The registration of exactly this component type (not a base or derived one).</summary>
    public bool TryGetByType(Type type, out BundleComponentType registered)
    {
        foreach (var t in _types.Values)
            if (t.Type == type) { registered = t; return true; }
        registered = null!;
        return false;
    }

    private static BundleField Resolve(Type type, string typeName, string member)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var field = type.GetField(member, flags);
        if (field is not null)
        {
            if (field.IsInitOnly || field.IsLiteral) throw new ArgumentException($"Bundle type '{typeName}': field '{member}' is read-only.");
            return new BundleField(member, KindOf(field.FieldType, typeName, member), field.FieldType, field, null);
        }
        var property = type.GetProperty(member, flags);
        if (property is not null)
        {
            if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0)
                throw new ArgumentException($"Bundle type '{typeName}': property '{member}' has no public setter.");
            return new BundleField(member, KindOf(property.PropertyType, typeName, member), property.PropertyType, null, property);
        }
        throw new ArgumentException($"Bundle type '{typeName}': {type.Name} has no public field or property '{member}'.");
    }

    private static BundleFieldKind KindOf(Type t, string typeName, string member)
    {
        if (t == typeof(int)) return BundleFieldKind.Int;
        if (t == typeof(float)) return BundleFieldKind.Float;
        if (t == typeof(double)) return BundleFieldKind.Double;
        if (t == typeof(bool)) return BundleFieldKind.Bool;
        if (t == typeof(string)) return BundleFieldKind.String;
        if (t == typeof(Vector2)) return BundleFieldKind.Vector2;
        if (t == typeof(Vector3)) return BundleFieldKind.Vector3;
        if (t == typeof(Vector4)) return BundleFieldKind.Vector4;
        if (t == typeof(Quaternion)) return BundleFieldKind.Quaternion;
        if (t == typeof(Color)) return BundleFieldKind.Color;
        if (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int)) return BundleFieldKind.Enum;
        if (t == typeof(Rendering.Material)) return BundleFieldKind.Material;
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)) return BundleFieldKind.Reference;
        throw new ArgumentException($"Bundle type '{typeName}': member '{member}' is of type {t.Name}, which bundles cannot set.");
    }
}
