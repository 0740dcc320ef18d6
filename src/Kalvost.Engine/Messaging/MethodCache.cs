using System.Reflection;

namespace Kalvost.Engine.Messaging;

/// <summary>
/// Finds methods by name on behaviour types, once per (type, name), for messages and
/// scheduled calls. Owned by a world, so nothing is shared between worlds.
/// </summary>
public sealed class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly Dictionary<(Type, string), MethodInfo?> _parameterless = new();
    private readonly Dictionary<(Type, string), MethodInfo[]> _messageTargets = new();

    /// <summary>A delegate to the parameterless instance method, or null when there is none.</summary>
    public Action? CreateParameterless(object target, string name)
    {
        var type = target.GetType();
        if (!_parameterless.TryGetValue((type, name), out var method))
        {
            method = FindParameterless(type, name);
            _parameterless[(type, name)] = method;
        }
        if (method is null) return null;
        return (Action)method.CreateDelegate(typeof(Action), target);
    }

    private static MethodInfo? FindParameterless(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, binder: null, Type.EmptyTypes, modifiers: null);
            if (m is not null && m.ReturnType == typeof(void) && !m.ContainsGenericParameters) return m;
        }
        return null;
    }

    /// <summary>Methods named <paramref name="name"/> with zero or one parameter, most derived first.</summary>
    public MethodInfo[] MessageTargets(Type type, string name)
    {
        if (_messageTargets.TryGetValue((type, name), out var found)) return found;
        var list = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ContainsGenericParameters || m.GetParameters().Length > 1) continue;
                // an override of a method already found is the same target
                if (list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                list.Add(m);
            }
        }
        found = list.ToArray();
        _messageTargets[(type, name)] = found;
        return found;
    }
}
