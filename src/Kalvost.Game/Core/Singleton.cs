using System.Reflection;
using Kalvost.Engine;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.Core;

/// <summary>
/// Single-instance base behaviour. The class-wide values (instance, <c>Instantiated</c>,
/// <c>Destroyed</c>) live in the world's session state, one set per type, so two worlds never share them.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    /// <summary>Class-wide state of one singleton type in one world.</summary>
    public sealed class State
    {
        public T? Instance;
        public bool Instantiated;
        public bool Destroyed;
    }

    /// <summary>Keep the instance across scene loads.</summary>
    public bool Persistent;

    private static State StateOf(World world) => world.Session<State>();

    private static World CurrentWorld => World.Current ?? throw new InvalidOperationException($"Singleton<{typeof(T).Name}> used outside of a world.");

    public static bool Instantiated => StateOf(CurrentWorld).Instantiated;

    public static bool Destroyed => StateOf(CurrentWorld).Destroyed;

    /// <summary>The instance, created on first use unless the type was already destroyed.</summary>
    public static T? Instance => InstanceIn(CurrentWorld);

    public static T? InstanceIn(World world)
    {
        var state = StateOf(world);
        if (state.Destroyed) return null;
        if (state.Instantiated && state.Instance.IsAlive()) return state.Instance;

        var existing = world.FindObjectsOfType<T>();
        if (existing.Length > 0)
        {
            if (existing.Length > 1)
            {
                world.Log.Warn($"There is more than one instance of Singleton of type \"{typeof(T)}\". Keeping the first one. Destroying the others.");
                for (int i = 1; i < existing.Length; i++) world.Destroy(existing[i].GameObject);
            }
            Adopt(state, existing[0]);
            return state.Instance;
        }

        var attr = typeof(T).GetCustomAttribute<PrefabAttribute>();
        GameObject go;
        if (attr is not null)
        {
            var prefab = world.Resources.Find(attr.Name);
            if (prefab is null)
            {
                world.Log.Warn($"Could not find Prefab \"{attr.Name}\" on Resources for Singleton of type \"{typeof(T)}\".");
                return null;
            }
            go = world.Instantiate(prefab);
            go.Name = attr.Name;
        }
        else
        {
            go = world.CreateObject(typeof(T).Name);
        }
        var component = go.GetComponent<T>() ?? go.AddComponent(Activator.CreateInstance<T>()) as T;
        Adopt(state, component!);
        return state.Instance;
    }

    /// <summary>Forces creation of the instance.</summary>
    public static void Touch() => _ = Instance;

    private static void Adopt(State state, T instance)
    {
        state.Instance = instance;
        state.Instantiated = true;
        state.Destroyed = false;
    }

    protected override void Awake()
    {
        var state = StateOf(World);
        if (state.Instantiated && state.Instance.IsAlive() && !ReferenceEquals(state.Instance, this))
        {
            // a second object of the type removes itself
            World.Destroy(GameObject);
            return;
        }
        Adopt(state, (T)this);
        if (Persistent) World.DontDestroyOnLoad(GameObject);
        AwakeSingleton();
    }

    /// <summary>Awake of the one instance that stays.</summary>
    protected virtual void AwakeSingleton() { }

    protected override void OnDestroy()
    {
        var state = StateOf(World);
        if (!ReferenceEquals(state.Instance, this)) return;
        state.Instance = null;
        state.Instantiated = false;
        state.Destroyed = true;
    }
}
