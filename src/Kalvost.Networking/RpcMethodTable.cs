using System.Reflection;

namespace Kalvost.Networking;

/// <summary>The remote-callable methods of one behaviour type, by name, each name with its overloads.</summary>
internal sealed class RpcMethodTable
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly Dictionary<string, RpcMethod[]> _byName = new(StringComparer.Ordinal);

    public RpcMethodTable(Type type, Action<string> log)
    {
        var lists = new Dictionary<string, List<RpcMethod>>(StringComparer.Ordinal);
        var seen = new HashSet<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.GetCustomAttribute<NetRpcAttribute>(inherit: true) is null) continue;
                // an override is listed once, from the most derived type
                var baseDef = m.GetBaseDefinition();
                if (!seen.Add(baseDef)) continue;
                var rpc = RpcMethod.Create(type, m, out var error);
                if (rpc is null) { log("net: " + error + "; not callable remotely"); continue; }
                if (!lists.TryGetValue(m.Name, out var list)) lists[m.Name] = list = new();
                list.Add(rpc);
            }
        }
        foreach (var (name, list) in lists) _byName[name] = list.ToArray();
    }

    /// <summary>The overloads of a name, or null when the type has no remote method of that name.</summary>
    public RpcMethod[]? Find(string name) => _byName.GetValueOrDefault(name);
}
