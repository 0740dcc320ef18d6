using System.Diagnostics.CodeAnalysis;
using Kalvost.Engine.Scenes;

namespace Kalvost.Engine.Objects;

/// <summary>
/// A named object in a world: a tag, a layer, an active flag, a transform and components.
/// Create one with <see cref="World.CreateObject"/>; destroy it with <see cref="World.Destroy"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private string _name;
    private string _tag = TagRegistry.Untagged;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal GameObject(World world, string name, Scene scene)
    {
        World = world;
        _name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        _activeInHierarchy = true;
    }

    public World World { get; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to (for a child: its root's scene).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The pool this object was copied for, if any (see <see cref="ObjectPools"/>).</summary>
    internal ObjectPool? Pool { get; set; }

    /// <summary>True while the object waits in its pool.</summary>
    internal bool PooledFree { get; set; }

    /// <summary>How many times the pool has handed this object out again (a delayed despawn names its life).</summary>
    internal int PoolLife { get; set; }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The object's tag; it must be registered in the world's tag list.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            World.Tags.EnsureRegistered(value);
            if (_tag == value) return;
            World.Objects.RetagObject(this, _tag, value);
            _tag = value;
        }
    }

    /// <summary>Layer 0..31, used by physics masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be in 0..31.");
            if (_layer == value) return;
            _layer = value;
            // physics keeps a packed copy of its colliders' layers for its queries
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is Physics.Collider { Owner: { } owner } c) owner.OnLayerChanged(c);
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    internal IReadOnlyList<Component> ComponentList => _components;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    public bool CompareTag(string tag)
    {
        World.Tags.EnsureRegistered(tag);
        return string.Equals(_tag, tag, StringComparison.Ordinal);
    }

    /// <summary>Shows or hides the object and its children; callbacks run at once (OnEnable/OnDisable).</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActivation(this);
    }

    internal void OnParentChanged()
    {
        var root = Transform.Root.GameObject;
        if (root != this) SetSceneRecursive(root.Scene);
        World.RefreshActivation(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes the cached hierarchy-active flag; returns true when it changed.</summary>
    internal bool RecomputeActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return false;
        _activeInHierarchy = now;
        return true;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component and runs <paramref name="init"/> on it before its Awake.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        AttachComponent(c, init is null ? null : x => init((T)x));
        return c;
    }

    /// <summary>Adds an already constructed component (used by loaders that build components by type).</summary>
    public Component AddComponent(Component component, Action<Component>? init = null)
    {
        AttachComponent(component, init);
        return component;
    }

    private void AttachComponent(Component c, Action<Component>? init)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one Transform.");
        if (c.IsAttached) throw new InvalidOperationException("Component is already attached.");
        c.Attach(this);
        _components.Add(c);
        ComponentsVersion++;
        init?.Invoke(c);
        if (c is Behaviour b) World.RefreshBehaviour(b);
    }

    internal void RemoveComponentEntry(Component c)
    {
        if (_components.Remove(c)) ComponentsVersion++;
    }

    /// <summary>Changes whenever a component is added or removed (systems cache per-object lists against it).</summary>
    internal int ComponentsVersion { get; private set; }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/> (not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First T on this object or a descendant, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>Calls the named method on every behaviour of this object; nobody answering is not an error.</summary>
    public void SendMessage(string methodName, object? argument = null) => World.Messages.Send(this, methodName, argument);

    /// <summary>Sends the message to this object and every descendant.</summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        SendMessage(methodName, argument);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.BroadcastMessage(methodName, argument);
    }

    /// <summary>Sends the message to this object and every ancestor.</summary>
    public void SendMessageUpwards(string methodName, object? argument = null)
    {
        for (var t = Transform; t is not null; t = t.Parent) t.GameObject.SendMessage(methodName, argument);
    }
}
