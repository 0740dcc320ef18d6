using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Physics;

/// <summary>
/// The world's physics: colliders, rigidbodies, queries and trigger/collision callbacks.
/// Get it with <c>world.Physics()</c>. Static colliders live in one uniform grid and colliders
/// moved by rigidbodies or character movers in another, updated incrementally.
/// <para>
/// Each fixed step moves bodies (after every FixedUpdate), resolves contacts and finds trigger
/// overlaps; the callbacks follow in the same fixed step, all exits first, then enters, then
/// stays. A pair raises callbacks only when at least one side moves with a rigidbody (kinematic
/// counts) or a <see cref="CharacterMover"/> (on its object or a parent), so two static volumes
/// never report each other; give agents that should open trigger doors a kinematic rigidbody.
/// Callbacks go to every behaviour on each side's object (disabled ones too, so a callback can
/// switch a behaviour on), and on the rigidbody's object when the collider is a child of it; of a
/// trigger pair the trigger's side hears first. A collider that is disabled, deactivated or
/// destroyed while in a pair ends it: the other side receives the exit in the next fixed step
/// (the same step if it happened inside a callback); a side whose object was deactivated or
/// destroyed hears nothing more.
/// </para>
/// <para>
/// Queries always see colliders where their transforms are now: a moved transform tells the
/// physics, which refiles only what moved before the next query or step.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem, ITransformListener
{
    public override int Order => SystemOrder.Physics;

    /// <summary>Every layer but "Ignore Raycast": the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerRegistry.IgnoreRaycast);

    public const int AllLayers = ~0;

    private readonly SpatialGrid _static;
    private readonly SpatialGrid _dynamic;
    private Collider?[] _proxies = new Collider?[256];
    private Bounds[] _bounds = new Bounds[256];   // packed copy of each proxy's bounds: cheap rejects without touching the collider
    private byte[] _layers = new byte[256];       // and of its object's layer, so a query's mask rejects without touching either
    private readonly Stack<int> _freeIds = new();
    private int _idCount;
    private int _colliderCount;
    private readonly List<Collider> _dynamicColliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly int[] _collidesWith = new int[32];
    private readonly List<int> _candidates = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Collider> _moved = new();

    public PhysicsWorld() : this(4f, 4f) { }

    /// <param name="staticCellSize">Edge of a static-grid cell in metres (about the size of typical level pieces).</param>
    /// <param name="dynamicCellSize">Edge of a dynamic-grid cell in metres (about the size of moving bodies).</param>
    public PhysicsWorld(float staticCellSize, float dynamicCellSize)
    {
        if (!(staticCellSize > 0f) || !float.IsFinite(staticCellSize)) throw new ArgumentOutOfRangeException(nameof(staticCellSize));
        if (!(dynamicCellSize > 0f) || !float.IsFinite(dynamicCellSize)) throw new ArgumentOutOfRangeException(nameof(dynamicCellSize));
        _static = new SpatialGrid(staticCellSize);
        _dynamic = new SpatialGrid(dynamicCellSize);
        Array.Fill(_collidesWith, ~0);
    }

    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _solverIterations = 4;
    private float _maxSpeed = 500f;
    private float _friction = 0.4f;
    private float _bounciness;

    public Vector3 Gravity
    {
        get => _gravity;
        set { if (Setting(Mathematics.MathUtil.IsFinite(value), nameof(Gravity))) _gravity = value; }
    }

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Contact passes per fixed step, 1..64.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set => _solverIterations = Math.Clamp(value, 1, 64);
    }

    /// <summary>Speeds are clamped to this, so a runaway force cannot fling a body to infinity.</summary>
    public float MaxSpeed
    {
        get => _maxSpeed;
        set { if (Setting(float.IsFinite(value) && value > 0f, nameof(MaxSpeed))) _maxSpeed = value; }
    }

    /// <summary>Friction coefficient of every solid contact (0 or more).</summary>
    public float Friction
    {
        get => _friction;
        set { if (Setting(float.IsFinite(value) && value >= 0f, nameof(Friction))) _friction = value; }
    }

    /// <summary>Bounciness of every solid contact, 0..1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { if (Setting(float.IsFinite(value), nameof(Bounciness))) _bounciness = Math.Clamp(value, 0f, 1f); }
    }

    private bool Setting(bool ok, string what)
    {
        if (!ok) World.Log.WriteOnce("physics:setting:" + what, $"Physics ignored a bad {what} value.");
        return ok;
    }

    public int ColliderCount => _colliderCount;

    public int DynamicColliderCount => _dynamicColliders.Count;

    public int StaticColliderCount => _colliderCount - _dynamicColliders.Count;

    public int RigidbodyCount => _bodies.Count;

    /// <summary>Number of fixed steps run so far.</summary>
    public int StepCount { get; private set; }

    // ---- layer collision matrix ----

    /// <summary>Stops (or restores) contacts and triggers between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0..31.");
        if (ignore)
        {
            _collidesWith[layerA] &= ~(1 << layerB);
            _collidesWith[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collidesWith[layerA] |= 1 << layerB;
            _collidesWith[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
        => (uint)layerA <= 31 && (uint)layerB <= 31 && (_collidesWith[layerA] & (1 << layerB)) == 0;

    /// <summary>Mask of the layers a layer collides with.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer > 31 ? 0 : _collidesWith[layer];

    internal bool LayersCollide(Collider a, Collider b) => (_collidesWith[a.GameObject.Layer] & (1 << b.GameObject.Layer)) != 0;

    private readonly HashSet<ColliderPairKey> _ignoredPairs = new();

    /// <summary>Stops (or restores) contacts and triggers between two particular colliders (a character and its own ragdoll, say).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ignore) _ignoredPairs.Add(new ColliderPairKey(a, b));
        else _ignoredPairs.Remove(new ColliderPairKey(a, b));
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(new ColliderPairKey(a, b));

    /// <summary>Layer matrix and per-pair ignore list together.</summary>
    internal bool PairCollides(Collider a, Collider b)
        => LayersCollide(a, b) && (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(new ColliderPairKey(a, b)));

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.ProxyId >= 0) return;
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _idCount++;
        if (id >= _proxies.Length)
        {
            Array.Resize(ref _proxies, _proxies.Length * 2);
            Array.Resize(ref _bounds, _proxies.Length);
            Array.Resize(ref _layers, _proxies.Length);
        }
        _proxies[id] = c;
        _layers[id] = (byte)c.GameObject.Layer;
        c.ProxyId = id;
        c.Owner = this;
        c.CachedTransform = c.Transform;
        c.SyncedParent = c.Transform.Parent;
        c.InDynamicGrid = false;
        c.QueuedForSync = false;
        c.Transform.Listener = this;
        _colliderCount++;
        c.MoverOwner = FindMover(c.Transform);
        SetBody(c, FindBody(c.Transform));
        RefreshProxy(c);
        if (c is CharacterMover) ReattachBelow(c.Transform, c);
    }

    // colliders below a mover that registered or left now move with it, or stop doing so
    private void ReattachBelow(Transform root, Collider except)
    {
        _scratchColliders.Clear();
        root.GameObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c != except && c.ProxyId >= 0 && c.Owner == this) Reattach(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.ProxyId < 0 || c.Owner != this) return;
        EndPairsOf(c);
        int id = c.ProxyId;
        _static.Remove(id);
        _dynamic.Remove(id);
        SetBody(c, null);
        c.MoverOwner = null;
        RemoveDynamic(c);
        _proxies[id] = null;
        _freeIds.Push(id);
        c.ProxyId = -1;
        c.Owner = null;
        c.QueuedForSync = false;
        _colliderCount--;
        var t = c.CachedTransform!;
        if (t.Listener == this && !HasRegisteredCollider(t)) t.Listener = null;
        // a destroyed collider's ignore entries would only pin it in memory
        if (_ignoredPairs.Count > 0 && (c.IsMarkedForDestroy || c.GameObject.IsMarkedForDestroy || c.GameObject.IsDestroyed))
            ForgetIgnoredPairsOf(c);
        if (c is CharacterMover) ReattachBelow(t, c);
    }

    // apart, so the closure is made only when there is something to forget, not on every removal
    private void ForgetIgnoredPairsOf(Collider c) => _ignoredPairs.RemoveWhere(k => k.Contains(c));

    private bool HasRegisteredCollider(Transform t)
    {
        var comps = t.GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.Owner == this) return true;
        return false;
    }

    void ITransformListener.OnTransformChanged(Transform transform)
    {
        var comps = transform.GameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.Owner == this) Enqueue(c);
    }

    /// <summary>Marks a collider for refiling before the next query or step.</summary>
    internal void Enqueue(Collider c)
    {
        if (c.QueuedForSync) return;
        c.QueuedForSync = true;
        _moved.Add(c);
    }

    internal void RegisterBody(Rigidbody rb)
    {
        if (rb.Owner is not null) return;
        rb.Owner = this;
        rb.BodyIndex = _bodies.Count;
        rb.LastPosition = rb.Transform.Position;
        _bodies.Add(rb);
        // colliders below this body (and not below a nearer body) now move with it
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.ProxyId >= 0) Reattach(c);
        }
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (rb.Owner != this) return;
        int i = rb.BodyIndex;
        int last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].BodyIndex = i;
        _bodies.RemoveAt(last);
        rb.Owner = null;
        rb.BodyIndex = -1;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        for (int k = 0; k < _scratchColliders.Count; k++) Reattach(_scratchColliders[k]);
    }

    /// <summary>Nearest enabled rigidbody on the transform or above it.</summary>
    internal static Rigidbody? FindBody(Transform t)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            var comps = x.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Owner is not null) return rb;
        }
        return null;
    }

    /// <summary>Nearest enabled character mover on the transform or above it.</summary>
    internal static CharacterMover? FindMover(Transform t)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            var comps = x.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CharacterMover m && m.Owner is not null) return m;
        }
        return null;
    }

    private void Reattach(Collider c)
    {
        c.SyncedParent = c.CachedTransform!.Parent;
        var body = FindBody(c.CachedTransform);
        var mover = FindMover(c.CachedTransform);
        if (body == c.Body && mover == c.MoverOwner) return;
        c.MoverOwner = mover;
        SetBody(c, body);
        RefreshProxy(c);
    }

    private void SetBody(Collider c, Rigidbody? body)
    {
        c.Body?.Colliders.Remove(c);
        c.Body = body;
        body?.Colliders.Add(c);
        if (c.ProxyId < 0) return;
        if (c.IsDynamicProxy) AddDynamic(c);
        else RemoveDynamic(c);
    }

    private void AddDynamic(Collider c)
    {
        if (c.DynamicIndex >= 0) return;
        c.DynamicIndex = _dynamicColliders.Count;
        _dynamicColliders.Add(c);
    }

    private void RemoveDynamic(Collider c)
    {
        int i = c.DynamicIndex;
        if (i < 0) return;
        int last = _dynamicColliders.Count - 1;
        _dynamicColliders[i] = _dynamicColliders[last];
        _dynamicColliders[i].DynamicIndex = i;
        _dynamicColliders.RemoveAt(last);
        c.DynamicIndex = -1;
    }

    // ---- transform sync ----

    /// <summary>Refiles every collider whose transform or settings changed (queries and steps do this themselves).</summary>
    public void SyncTransforms()
    {
        // refiling never moves a transform, so the list does not grow while we walk it
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            if (!c.QueuedForSync) continue;
            c.QueuedForSync = false;
            if (c.ProxyId < 0 || c.Owner != this) continue;
            if (c.CachedTransform!.Parent != c.SyncedParent) Reattach(c);
            RefreshProxy(c);
        }
        _moved.Clear();
    }

    internal void EnsureSynced()
    {
        if (_moved.Count > 0) SyncTransforms();
    }

    /// <summary>Recomputes a collider's world shape and files it in the right grid.</summary>
    internal void RefreshProxy(Collider c)
    {
        c.Shape = c.ComputeShape();
        c.SyncedVersion = c.CachedTransform!.Version;
        c.ShapeDirty = false;
        c.QueuedForSync = false;
        bool valid = c.Shape.Bounds.IsFinite && float.IsFinite(c.Shape.Radius);
        c.ShapeValid = valid;
        int id = c.ProxyId;
        if (!valid)
        {
            World.Log.WriteOnce("physics:invalid:" + c.Name, $"Collider '{c.Name}' has non-finite bounds; it is left out of physics until it is finite again.");
            _static.Remove(id);
            _dynamic.Remove(id);
            return;
        }
        bool same = _bounds[id] == c.Shape.Bounds;
        _bounds[id] = c.Shape.Bounds;
        bool dynamic = c.IsDynamicProxy;
        if (dynamic != c.InDynamicGrid)
        {
            (c.InDynamicGrid ? _dynamic : _static).Remove(id);
            c.InDynamicGrid = dynamic;
            same = false;
        }
        var grid = dynamic ? _dynamic : _static;
        // a refresh that moved nothing leaves the grid (and what is cached from it) alone
        if (!same || !grid.Contains(id)) grid.Update(id, c.Shape.Bounds);
    }

    /// <summary>Moves a collider's cached shape by a delta (the solver's push) and refiles it.</summary>
    internal void TranslateProxy(Collider c, Vector3 delta)
    {
        c.Shape.Translate(delta);
        if (!c.ShapeValid) return;
        _bounds[c.ProxyId] = c.Shape.Bounds;
        (c.InDynamicGrid ? _dynamic : _static).Update(c.ProxyId, c.Shape.Bounds);
    }

    /// <summary>Appends the ids of proxies whose grid cells touch the bounds (both grids).</summary>
    internal void Gather(in Bounds b, List<int> output)
    {
        _static.Query(b, output);
        _dynamic.Query(b, output);
    }

    internal Collider? Proxy(int id) => _proxies[id];

    /// <summary>Whether the proxy's layer is in the mask, read from the packed copy.</summary>
    internal bool LayerIn(int id, int mask) => (mask & (1 << _layers[id])) != 0;

    /// <summary>The collider's object changed layer.</summary>
    internal void OnLayerChanged(Collider c)
    {
        if (c.ProxyId >= 0) _layers[c.ProxyId] = (byte)c.GameObject.Layer;
    }

    /// <summary>
    /// Appends every collider in the world to <paramref name="results"/> (not cleared): static ones,
    /// and moving ones and triggers when asked. For bakers and tools, not per-frame code.
    /// </summary>
    public void CollectColliders(List<Collider> results, bool includeMoving = false, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int id = 0; id < _idCount; id++)
        {
            var c = _proxies[id];
            if (c is null || (!includeMoving && c.DynamicIndex >= 0) || (!includeTriggers && c.IsTrigger)) continue;
            results.Add(c);
        }
    }

    internal ref readonly Bounds BoundsOf(int id) => ref _bounds[id];

    /// <summary>Slab test of a ray (given by its inverse direction) against bounds, inclusive.</summary>
    internal static bool RayHitsBounds(Vector3 origin, Vector3 invDir, float maxDistance, in Bounds b)
    {
        var t1 = (b.Min - origin) * invDir;
        var t2 = (b.Max - origin) * invDir;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxDistance));
        // NaN from 0 * inf (a ray lying in a face plane) falls through as a possible hit
        return !(enter > exit);
    }
}
