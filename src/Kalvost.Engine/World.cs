using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Messaging;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.Scheduling;
using Kalvost.Engine.Timing;

namespace Kalvost.Engine;

/// <summary>
/// One running game: its clock, objects, scenes, systems, preference store, log and random
/// source. Nothing is shared between worlds, so two peers can run in one process.
/// <para>
/// Frame order (<see cref="RunFrame"/>): systems' BeginFrame; Start of new behaviours; 0..n fixed
/// steps (FixedUpdate, systems' FixedStep, trigger/collision callbacks, fixed-update waits); Start
/// of behaviours enabled during the fixed steps; Update; systems' AfterUpdate (agents, animators,
/// OnAnimatorIK); scheduled calls; coroutines; LateUpdate; end-of-frame waits; systems' LateFrame;
/// delayed destroys that came due and every destroy requested in the frame (OnDisable, OnDestroy);
/// scene loads; systems' EndFrame; preference-store tick.
/// </para>
/// <para>
/// A behaviour enabled during a phase first receives that phase's callback the next time the
/// phase runs; it gets Start at the next Start point (frame start, or before Update) and before
/// any of its FixedUpdate, Update or LateUpdate. Objects destroyed during a frame keep running
/// until the end of that frame.
/// </para>
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? s_current;

    private readonly List<WorldSystem> _systems = new();
    private readonly Dictionary<Type, object> _session = new();

    public World(IPreferenceStore? prefs = null, int randomSeed = 12345, EngineLog? log = null)
    {
        Log = log ?? new EngineLog();
        Prefs = prefs ?? new MemoryPreferenceStore(Log);
        Random = new RandomSource(randomSeed);
        Time = new GameTime();
        Objects = new ObjectTable();
        Methods = new MethodCache();
        Messages = new MessageDispatcher(this);
        Scheduler = new Scheduler(this);
        Coroutines = new CoroutineRunner(this);
        Scenes = new SceneManager(this);
        _fixedList = new PhaseList(static b => b.SlotFixed, static (b, s) => b.SlotFixed = s);
        _updateList = new PhaseList(static b => b.SlotUpdate, static (b, s) => b.SlotUpdate = s);
        _lateList = new PhaseList(static b => b.SlotLate, static (b, s) => b.SlotLate = s);
    }

    /// <summary>The world whose callbacks are running on this thread right now, if any.</summary>
    public static World? Current => s_current;

    public EngineLog Log { get; }

    public IPreferenceStore Prefs { get; }

    public RandomSource Random { get; }

    public GameTime Time { get; }

    public ObjectTable Objects { get; }

    public TagRegistry Tags { get; } = new();

    public LayerRegistry Layers { get; } = new();

    /// <summary>Templates loadable by name (prefabs the game registers at start).</summary>
    public PrefabRegistry Resources { get; } = new();

    public SceneManager Scenes { get; }

    public Scheduler Scheduler { get; }

    public CoroutineRunner Coroutines { get; }

    internal MethodCache Methods { get; }

    internal MessageDispatcher Messages { get; }

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set by the host when the player asks to quit; the host stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Values that outlive scene loads (the game's class-wide state), one instance per type per
    /// world. A new world starts with none.
    /// </summary>
    public T Session<T>() where T : class, new()
    {
        if (!_session.TryGetValue(typeof(T), out var value)) _session[typeof(T)] = value = new T();
        return (T)value;
    }

    /// <summary>Forgets a session value, so the next read starts fresh.</summary>
    public void ResetSession<T>() where T : class => _session.Remove(typeof(T));

    // ---- systems ----

    public T AddSystem<T>(T system) where T : WorldSystem
    {
        foreach (var s in _systems)
            if (s.GetType() == system.GetType()) throw new InvalidOperationException($"{typeof(T).Name} is already added.");
        system.Attach(this);
        _systems.Add(system);
        system.OnAttached();
        return system;
    }

    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The system of this type, created and added on first use.</summary>
    public T GetOrAddSystem<T>() where T : WorldSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>Marks this world as the current one until disposed (nested scopes restore the previous).</summary>
    public CurrentScope Dispatching() => new(this);

    /// <summary>Restores the previously current world on dispose.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly World? _previous;

        internal CurrentScope(World world)
        {
            _previous = s_current;
            s_current = world;
        }

        public void Dispose() => s_current = _previous;
    }
}
