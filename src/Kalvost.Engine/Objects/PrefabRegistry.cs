namespace Kalvost.Engine.Objects;

/// <summary>Named object templates the game can load by name at run time (its "resources").</summary>
public sealed class PrefabRegistry
{
    private readonly Dictionary<string, Prefab> _byName = new(StringComparer.Ordinal);

    public void Register(Prefab prefab)
    {
        if (!_byName.TryAdd(prefab.Name, prefab)) throw new ArgumentException($"A prefab named '{prefab.Name}' is already registered.");
    }

    public Prefab? Find(string name) => _byName.TryGetValue(name, out var p) ? p : null;

    public IEnumerable<string> Names => _byName.Keys;
}
