using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine;

public sealed partial class World
{
    private readonly PhaseList _fixedList;
    private readonly PhaseList _updateList;
    private readonly PhaseList _lateList;
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _deferredRefresh = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = new();
    private readonly Dictionary<Type, (bool Fixed, bool Update, bool Late)> _overrides = new();
    private int _deferDepth;

    /// <summary>Number of behaviours receiving Update (for diagnostics and benchmarks).</summary>
    public int UpdateReceiverCount => _updateList.Count;

    /// <summary>Creates an empty active object in the scene being built, or the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name ?? string.Empty, Scenes.TargetScene);
        Objects.Add(go);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>
    /// Holds back Awake/OnEnable of everything created or activated until the scope ends, then runs
    /// them in creation order. Scene builders and prefab factories run inside one, so they can set
    /// fields after AddComponent.
    /// </summary>
    public DeferScope DeferActivation()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    /// <summary>Ends a <see cref="DeferActivation"/> scope.</summary>
    public readonly struct DeferScope : IDisposable
    {
        private readonly World _world;

        internal DeferScope(World world) => _world = world;

        public void Dispose() => _world.EndDefer();
    }

    private void EndDefer()
    {
        if (--_deferDepth > 0) return;
        for (int i = 0; i < _deferredRefresh.Count; i++) ApplyState(_deferredRefresh[i]);
        _deferredRefresh.Clear();
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (_deferDepth > 0) { _deferredRefresh.Add(b); return; }
        ApplyState(b);
    }

    /// <summary>Recomputes hierarchy activity below <paramref name="go"/> and updates its behaviours.</summary>
    internal void RefreshActivation(GameObject go)
    {
        // OnEnable/OnDisable may switch other objects: a nested call gets its own list, the outer one reuses
        var changed = _activationDepth == 0 ? _activationChanged : new List<GameObject>();
        _activationDepth++;
        try
        {
            changed.Clear();
            Propagate(go, changed);
            for (int k = 0; k < changed.Count; k++)
            {
                var obj = changed[k];
                if (!obj.ActiveInHierarchy) Coroutines.StopAllOn(obj);
                var comps = obj.ComponentList;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Behaviour b && !b.IsDestroyed) RefreshBehaviour(b);
            }
        }
        finally
        {
            changed.Clear();
            _activationDepth--;
        }
    }

    private readonly List<GameObject> _activationChanged = new();
    private int _activationDepth;

    private static void Propagate(GameObject go, List<GameObject> changed)
    {
        // children depend only on their own flag and this one's hierarchy flag
        if (!go.RecomputeActiveInHierarchy()) return;
        changed.Add(go);
        var kids = go.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) Propagate(kids[i].GameObject, changed);
    }

    private void ApplyState(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsAttached) return;
        var go = b.GameObject;
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy && !b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.Awake(), "Awake");
            if (b.IsDestroyed) return;
        }
        bool shouldLive = b.Awoken && b.Enabled && go.ActiveInHierarchy && !go.IsDestroyed;
        if (shouldLive && !b.Live)
        {
            b.Live = true;
            var o = OverridesOf(b.GetType());
            if (o.Fixed) _fixedList.Add(b);
            if (o.Update) _updateList.Add(b);
            if (o.Late) _lateList.Add(b);
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
            Call(b, static x => x.OnEnable(), "OnEnable");
        }
        else if (!shouldLive && b.Live)
        {
            b.Live = false;
            _fixedList.Remove(b);
            _updateList.Remove(b);
            _lateList.Remove(b);
            Call(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    private (bool Fixed, bool Update, bool Late) OverridesOf(Type type)
    {
        if (_overrides.TryGetValue(type, out var o)) return o;
        o = (Overrides(type, nameof(Behaviour.FixedUpdate)), Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.LateUpdate)));
        _overrides[type] = o;
        return o;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Calls one lifecycle callback; an exception is logged with the object's name and the frame goes on.</summary>
    internal void Call(Behaviour b, Action<Behaviour> callback, string what)
    {
        using var _ = Dispatching();
        try { callback(b); }
        catch (Exception ex)
        {
            LogException(b, $"{b.GetType().Name}.{what} on '{SafeName(b)}'", ex);
        }
    }

    private static string SafeName(Behaviour b) => b.IsAttached ? b.GameObject.Name : "?";

    // ---- destruction ----

    /// <summary>
    /// Destroys an object or component at the end of the current frame, or after
    /// <paramref name="delay"/> seconds of game time. Destroying twice, or null, does nothing.
    /// </summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is Transform) { Log.Write("Destroying a Transform is not allowed; destroy its game object instead."); return; }
        if (float.IsFinite(delay) && delay > 0f)
        {
            _delayedDestroys.Add((target, Time.TimeAsDouble + delay));
            return;
        }
        if (target.IsMarkedForDestroy) return;
        target.IsMarkedForDestroy = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys now, running OnDisable and OnDestroy before returning. For loaders and tests.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go: DestroyObject(go, detach: true); break;
            case Transform: Log.Write("Destroying a Transform is not allowed; destroy its game object instead."); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        // children first, so a parent's OnDestroy sees them gone
        var kids = go.Transform.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyObject(kids[i].GameObject, detach: false);
        var comps = go.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Behaviour b) DisableForDestroy(b);
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Behaviour b && b.Awoken) Call(b, static x => x.OnDestroy(), "OnDestroy");
        Coroutines.StopAllOn(go);
        Scheduler.CancelAllOf(go);
        Objects.Remove(go);
        if (detach && go.Transform.Parent is not null) go.Transform.Parent.ChildList.Remove(go.Transform);
        for (int i = 0; i < comps.Count; i++) comps[i].IsDestroyed = true;
        go.IsDestroyed = true;
    }

    private void DisableForDestroy(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        _fixedList.Remove(b);
        _updateList.Remove(b);
        _lateList.Remove(b);
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            DisableForDestroy(b);
            if (b.Awoken) Call(b, static x => x.OnDestroy(), "OnDestroy");
            Coroutines.StopAll(b);
            Scheduler.Cancel(b, null);
        }
        if (c.IsAttached) c.GameObject.RemoveComponentEntry(c);
        c.IsDestroyed = true;
    }

    private void ProcessDestroys()
    {
        Pools.ProcessDue();
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.TimeAsDouble + 1e-7;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (due > now) continue;
                _delayedDestroys.RemoveAt(i);
                if (!target.IsDestroyed && !target.IsMarkedForDestroy)
                {
                    target.IsMarkedForDestroy = true;
                    _destroyQueue.Add(target);
                }
            }
        }
        // OnDestroy may destroy more; those go in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    // ---- copies ----

    /// <summary>Builds a copy from a prefab factory, placed at the given pose; Awake runs after the factory returns.</summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject go;
        using (DeferActivation())
        {
            go = prefab.Build(this);
            if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.SetPositionAndRotation(position, rotation);
        }
        return go;
    }

    public GameObject Instantiate(Prefab prefab) => Instantiate(prefab, Vector3.Zero, Quaternion.Identity);

    /// <summary>Deep copy of a built object and its children, at the template's pose.</summary>
    public GameObject Instantiate(GameObject template)
        => Instantiate(template, template.Transform.Position, template.Transform.Rotation, null);

    /// <summary>
    /// Deep copy of a built object and its children: every component is copied member by member,
    /// references to objects or components inside the copied hierarchy point at the copies, and
    /// arrays and lists are copied so the copy does not share them with the template.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        GameObject copy;
        using (DeferActivation())
        {
            copy = Cloner.Clone(this, template, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        return copy;
    }
}
