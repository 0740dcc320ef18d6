using System.Numerics;

namespace Kalvost.Engine.Objects;

/// <summary>
/// Copies of one template kept for reuse, so short-lived objects (bullets, impacts) cost a copy only
/// until the pool holds as many as are ever alive at once. A returned copy is inactive; a spawned
/// one is placed and activated, so its behaviours reset themselves in OnEnable.
/// </summary>
public sealed class ObjectPool
{
    private readonly World _world;
    private readonly Stack<GameObject> _free = new();

    internal ObjectPool(World world, GameObject template)
    {
        _world = world;
        Template = template;
    }

    public GameObject Template { get; }

    /// <summary>Copies made so far (the most that were alive at once).</summary>
    public int Created { get; private set; }

    /// <summary>Copies waiting to be spawned again.</summary>
    public int FreeCount => _free.Count;

    /// <summary>An active copy of the template at the given pose: a returned one if any, else a new one.</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation)
    {
        while (_free.Count > 0)
        {
            var go = _free.Pop();
            if (go.IsDestroyed) continue; // its scene went away while it waited
            go.PooledFree = false;
            go.PoolLife++;
            go.Transform.SetPositionAndRotation(position, rotation);
            go.SetActive(true);
            return go;
        }
        var copy = _world.Instantiate(Template, position, rotation);
        copy.Pool = this;
        Created++;
        if (!copy.ActiveSelf) copy.SetActive(true);
        return copy;
    }

    /// <summary>Makes copies up front (at level start) until <paramref name="count"/> wait in the pool.</summary>
    public void Prewarm(int count)
    {
        while (_free.Count < count)
        {
            var copy = _world.Instantiate(Template, Template.Transform.Position, Template.Transform.Rotation);
            copy.Pool = this;
            Created++;
            Return(copy);
        }
    }

    internal void Return(GameObject go)
    {
        if (go.PooledFree || go.IsDestroyed) return;
        go.PooledFree = true;
        go.SetActive(false);
        _free.Push(go);
    }
}
