using System.Reflection;

namespace Kalvost.Engine.Objects;

/// <summary>
/// Per component type, the fields a copy may need remapped: those that can hold an engine object, an
/// array or a list. Value fields and plain data are already right after the member-wise copy, so
/// they are never read (reading them boxed every one of them, once per copy).
/// </summary>
internal sealed class CloneFieldCache
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private readonly Dictionary<Type, FieldInfo[]> _byType = new();

    public FieldInfo[] Of(Type type)
    {
        if (_byType.TryGetValue(type, out var found)) return found;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Fields))
                if (MayNeedRemap(f)) list.Add(f);
        found = list.ToArray();
        _byType[type] = found;
        return found;
    }

    private static bool MayNeedRemap(FieldInfo f)
    {
        var type = f.FieldType;
        if (typeof(EngineObject).IsAssignableFrom(type)) return true;
        if (f.IsInitOnly || type.IsValueType || type == typeof(string)) return false;
        if (type.IsArray) return true;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return true;
        // a field of a base or interface type may hold an engine object, an array or a list at run time
        return !type.IsSealed;
    }
}
