namespace Kalvost.Engine.Objects;

/// <summary>Every live object of a world, with an index by tag for fast finds.</summary>
public sealed class ObjectTable
{
    // Creation order with holes left by removals; compacted when holes pile up.
    private readonly List<GameObject?> _all = new();
    private readonly Dictionary<GameObject, int> _slot = new(ReferenceEqualityComparer.Instance);
    private int _holes;
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public int Count => _all.Count - _holes;

    /// <summary>A snapshot of all live objects in creation order (active or not).</summary>
    public List<GameObject> Snapshot()
    {
        var list = new List<GameObject>(Count);
        foreach (var go in _all)
            if (go is not null) list.Add(go);
        return list;
    }

    internal void Add(GameObject go)
    {
        _slot[go] = _all.Count;
        _all.Add(go);
        if (Indexed(go.Tag)) TagList(go.Tag).Add(go);
    }

    internal void Remove(GameObject go)
    {
        if (!_slot.Remove(go, out int i)) return;
        _all[i] = null;
        _holes++;
        if (Indexed(go.Tag)) TagList(go.Tag).Remove(go);
        if (_holes > 64 && _holes * 2 > _all.Count) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _all.Count; r++)
        {
            var go = _all[r];
            if (go is null) continue;
            _all[w] = go;
            _slot[go] = w;
            w++;
        }
        _all.RemoveRange(w, _all.Count - w);
        _holes = 0;
    }

    internal void RetagObject(GameObject go, string oldTag, string newTag)
    {
        if (!_slot.ContainsKey(go)) return;
        if (Indexed(oldTag)) TagList(oldTag).Remove(go);
        if (Indexed(newTag)) TagList(newTag).Add(go);
    }

    // Most objects are untagged; indexing them would make unloads quadratic.
    private static bool Indexed(string tag) => !string.Equals(tag, TagRegistry.Untagged, StringComparison.Ordinal);

    private List<GameObject> Tagged(string tag)
    {
        if (Indexed(tag)) return TagList(tag);
        var list = new List<GameObject>();
        foreach (var go in _all)
            if (go is not null && go.Tag == tag) list.Add(go);
        return list;
    }

    private List<GameObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        return list;
    }

    /// <summary>First active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag, TagRegistry tags)
    {
        tags.EnsureRegistered(tag);
        var list = Tagged(tag);
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsMarkedForDestroy) return list[i];
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    /// <summary>Every active object with the tag.</summary>
    public GameObject[] FindAllWithTag(string tag, TagRegistry tags)
    {
        tags.EnsureRegistered(tag);
        var list = Tagged(tag);
        var result = new List<GameObject>(list.Count);
        foreach (var go in list)
            if (go.ActiveInHierarchy) result.Add(go);
        return result.ToArray();
    }

    /// <summary>First active object with the name, or, for "a/b" paths, the object at that path from an active root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            foreach (var go in _all)
                if (go is not null && go.ActiveInHierarchy && go.Name == nameOrPath) return go;
            return null;
        }
        string rootName = nameOrPath[..slash];
        string rest = nameOrPath[(slash + 1)..];
        foreach (var go in _all)
        {
            if (go is null || go.Transform.Parent is not null || go.Name != rootName || !go.ActiveInHierarchy) continue;
            var t = go.Transform.Find(rest);
            if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    /// <summary>First component of type T on an active object (enabled or not for behaviours when asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _all)
        {
            if (go is null || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var go in _all)
        {
            if (go is null || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.GetComponents(result);
        }
        return result.ToArray();
    }
}
