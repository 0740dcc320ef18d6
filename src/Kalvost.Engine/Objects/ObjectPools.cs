using System.Numerics;

namespace Kalvost.Engine.Objects;

/// <summary>The world's pools, one per template, made on first use.</summary>
public sealed class ObjectPools
{
    private readonly World _world;
    private readonly Dictionary<GameObject, ObjectPool> _pools = new();
    private readonly List<GameObject> _stale = new();
    private readonly List<(GameObject Target, int Life, double Due)> _delayed = new();

    internal ObjectPools(World world) => _world = world;

    /// <summary>Number of pools in use.</summary>
    public int Count => _pools.Count;

    /// <summary>The pool for <paramref name="template"/>.</summary>
    public ObjectPool For(GameObject template)
    {
        if (_pools.TryGetValue(template, out var pool)) return pool;
        if (template.IsDestroyed) throw new ArgumentException("Cannot pool copies of a destroyed object.", nameof(template));
        DropDestroyedTemplates();
        pool = new ObjectPool(_world, template);
        _pools.Add(template, pool);
        return pool;
    }

    /// <summary>A reused or new active copy of <paramref name="template"/> at the given pose.</summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation) =>
        For(template).Spawn(position, rotation);

    /// <summary>
    /// Ends a short-lived object: a pooled copy goes back to its pool (inactive), anything else is
    /// destroyed at the end of the frame. Returning twice does nothing.
    /// </summary>
    public void Despawn(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        if (go.Pool is { } pool) pool.Return(go);
        else _world.Destroy(go);
    }

    /// <summary>
    /// Ends <paramref name="go"/> after <paramref name="delay"/> seconds of game time, unless it has
    /// ended and been spawned again meanwhile (the delay belongs to the life it was asked in).
    /// </summary>
    public void Despawn(GameObject? go, float delay)
    {
        if (go is null || go.IsDestroyed) return;
        if (!(float.IsFinite(delay) && delay > 0f)) { Despawn(go); return; }
        if (go.Pool is null) { _world.Destroy(go, delay); return; }
        _delayed.Add((go, go.PoolLife, _world.Time.TimeAsDouble + delay));
    }

    /// <summary>Ends the delayed despawns that are due (the world calls it at the end of each frame).</summary>
    internal void ProcessDue()
    {
        if (_delayed.Count == 0) return;
        double now = _world.Time.TimeAsDouble + 1e-7;
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var (target, life, due) = _delayed[i];
            if (due > now) continue;
            _delayed.RemoveAt(i);
            if (!target.IsDestroyed && target.PoolLife == life) Despawn(target);
        }
    }

    // templates die with their scenes; their pools go when the next pool is made
    private void DropDestroyedTemplates()
    {
        foreach (var template in _pools.Keys)
            if (template.IsDestroyed) _stale.Add(template);
        for (int i = 0; i < _stale.Count; i++) _pools.Remove(_stale[i]);
        _stale.Clear();
    }
}
