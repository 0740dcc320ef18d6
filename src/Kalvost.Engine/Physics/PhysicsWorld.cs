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
/// stays. A pair raises callbacks only when at least one side has a rigidbody (kinematic counts)
/// or is a <see cref="CharacterMover"/>, so two static volumes never report each other.
/// Callbacks go to every behaviour on each side's object (disabled ones too, so a callback can
/// switch a behaviour on), and on the rigidbody's object when the collider is a child of it. A collider that is disabled, deactivated or destroyed while
/// in a pair ends it: the other side receives the exit in the next fixed step (the same step if
/// it happened inside a callback).
/// </para>
/// <para>
/// Queries see transforms as of the start of the current frame phase; a transform moved during
/// the phase is seen from the next phase on, or at once after <see cref="SyncTransforms"/>.
/// Outside a frame every query syncs first.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    /// <summary>Every layer but "Ignore Raycast": the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerRegistry.IgnoreRaycast);

    public const int AllLayers = ~0;

    private readonly SpatialGrid _static;
    private readonly SpatialGrid _dynamic;
    private Collider?[] _proxies = new Collider?[256];
    private readonly Stack<int> _freeIds = new();
    private int _idCount;
    private int _colliderCount;
    private readonly List<Collider> _dynamicColliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly int[] _collidesWith = new int[32];
    private readonly List<int> _candidates = new();
    private readonly List<Collider> _scratchColliders = new();
    private int _epoch;
    private int _syncedEpoch = -1;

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

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Contact passes per fixed step.</summary>
    public int SolverIterations { get; set; } = 4;

    /// <summary>Speeds are clamped to this, so a runaway force cannot fling a body to infinity.</summary>
    public float MaxSpeed { get; set; } = 500f;

    /// <summary>Friction coefficient of every solid contact.</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>Bounciness of every solid contact, 0..1.</summary>
    public float Bounciness { get; set; }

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

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.ProxyId >= 0) return;
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _idCount++;
        if (id >= _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
        _proxies[id] = c;
        c.ProxyId = id;
        c.Owner = this;
        c.CachedTransform = c.Transform;
        c.SyncedParent = c.Transform.Parent;
        c.InDynamicGrid = false;
        _colliderCount++;
        SetBody(c, FindBody(c.Transform));
        RefreshProxy(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.ProxyId < 0 || c.Owner != this) return;
        EndPairsOf(c);
        int id = c.ProxyId;
        _static.Remove(id);
        _dynamic.Remove(id);
        SetBody(c, null);
        RemoveDynamic(c);
        _proxies[id] = null;
        _freeIds.Push(id);
        c.ProxyId = -1;
        c.Owner = null;
        _colliderCount--;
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

    private void Reattach(Collider c)
    {
        c.SyncedParent = c.CachedTransform!.Parent;
        var body = FindBody(c.CachedTransform);
        if (body == c.Body) return;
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

    /// <summary>Brings every collider up to date with its transform now.</summary>
    public void SyncTransforms()
    {
        var proxies = _proxies;
        for (int id = 0; id < _idCount; id++)
        {
            var c = proxies[id];
            if (c is null) continue;
            var t = c.CachedTransform!;
            if (t.Version == c.SyncedVersion && !c.ShapeDirty) continue;
            if (t.Parent != c.SyncedParent) Reattach(c);
            RefreshProxy(c);
        }
        _syncedEpoch = _epoch;
    }

    /// <summary>Syncs when the frame moved on to a new phase (or always, outside a frame).</summary>
    internal void EnsureSynced()
    {
        if (_syncedEpoch != _epoch || !World.InFrame) SyncTransforms();
    }

    /// <summary>Recomputes a collider's world shape and files it in the right grid.</summary>
    internal void RefreshProxy(Collider c)
    {
        c.Shape = c.ComputeShape();
        c.SyncedVersion = c.CachedTransform!.Version;
        c.ShapeDirty = false;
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
        bool dynamic = c.IsDynamicProxy;
        if (dynamic != c.InDynamicGrid)
        {
            (c.InDynamicGrid ? _dynamic : _static).Remove(id);
            c.InDynamicGrid = dynamic;
        }
        (dynamic ? _dynamic : _static).Update(id, c.Shape.Bounds);
    }

    /// <summary>Moves a collider's cached shape by a delta (the solver's push) and refiles it.</summary>
    internal void TranslateProxy(Collider c, Vector3 delta)
    {
        c.Shape.Translate(delta);
        if (c.ShapeValid) (c.InDynamicGrid ? _dynamic : _static).Update(c.ProxyId, c.Shape.Bounds);
    }

    /// <summary>Appends the ids of proxies whose grid cells touch the bounds (both grids).</summary>
    internal void Gather(in Bounds b, List<int> output)
    {
        _static.Query(b, output);
        _dynamic.Query(b, output);
    }

    internal Collider? Proxy(int id) => _proxies[id];

    // ---- frame phases ----

    protected internal override void BeginFrame() => _epoch++;

    protected internal override void AfterUpdate(float deltaTime) => _epoch++;

    protected internal override void LateFrame() => _epoch++;
}
