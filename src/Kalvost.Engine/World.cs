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
/// Frame order (<see cref="RunFrame"/>): systems' BeginFrame (input, network, audio, UI pointer
/// events, ad clock); Start of new behaviours; 0..n fixed steps (FixedUpdate, physics step,
/// trigger/collision callbacks, fixed-update waits); Start of behaviours enabled during the fixed
/// steps; Update;
/// systems' AfterUpdate (agents, then animators and OnAnimatorIK); scheduled calls; coroutines;
/// LateUpdate; end-of-frame waits; systems' LateFrame (UI layout, immediate GUI, draw list);
/// delayed destroys that came due and every destroy requested in the frame (OnDisable, OnDestroy);
/// scene loads; systems' EndFrame; repeated-exception summaries; preference-store tick.
/// </para>
/// <para>
/// Within each phase systems run sorted by their <see cref="WorldSystem.Order"/>
/// (<see cref="SystemOrder"/>), whatever order they were added in. A system added during a phase
/// runs from the next phase on.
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

    // Sorted by order; replaced (never changed in place) on add, so a phase loop keeps its array.
    private WorldSystem[] _systems = Array.Empty<WorldSystem>();
    private readonly Dictionary<Type, object> _session = new();
    private readonly RepeatedExceptionLog _exceptions;

    public World(IPreferenceStore? prefs = null, int randomSeed = 12345, EngineLog? log = null)
    {
        Log = log ?? new EngineLog();
        _exceptions = new RepeatedExceptionLog(Log);
        Prefs = prefs ?? new MemoryPreferenceStore(Log);
        Random = new RandomSource(randomSeed);
        Time = new GameTime();
        Objects = new ObjectTable();
        Methods = new MethodCache();
        Messages = new MessageDispatcher(this);
        Scheduler = new Scheduler(this);
        Coroutines = new CoroutineRunner(this);
        Scenes = new SceneManager(this);
        Pools = new ObjectPools(this);
        _fixedList = new PhaseList(static b => b.SlotFixed, static (b, s) => b.SlotFixed = s);
        _updateList = new PhaseList(static b => b.SlotUpdate, static (b, s) => b.SlotUpdate = s);
        _lateList = new PhaseList(static b => b.SlotLate, static (b, s) => b.SlotLate = s);
    }

    /// <summary>The world whose callbacks are running on this thread right now, if any.</summary>
    public static World? Current => s_current;

    public EngineLog Log { get; }

    /// <summary>
    /// Logs an exception a callback of <paramref name="source"/> threw at <paramref name="place"/>
    /// (e.g. "Enemy.Update on 'Troll'"): with its stack the first time, then as one count line per
    /// second of real time while the same exception repeats.
    /// </summary>
    public void LogException(object? source, string place, Exception ex) =>
        _exceptions.Report(source, place, ex, Time.RealtimeAsDouble);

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

    /// <summary>Reused copies of templates for short-lived objects.</summary>
    public ObjectPools Pools { get; }

    internal MethodCache Methods { get; }

    internal CloneFieldCache CloneFields { get; } = new();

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

    /// <summary>The systems in the order they run.</summary>
    public IReadOnlyList<WorldSystem> Systems => _systems;

    public T AddSystem<T>(T system) where T : WorldSystem
    {
        foreach (var s in _systems)
            if (s.GetType() == system.GetType()) throw new InvalidOperationException($"{typeof(T).Name} is already added.");
        system.Attach(this);
        int at = 0;
        while (at < _systems.Length && RunsBefore(_systems[at], system)) at++;
        var next = new WorldSystem[_systems.Length + 1];
        Array.Copy(_systems, next, at);
        next[at] = system;
        Array.Copy(_systems, at, next, at + 1, _systems.Length - at);
        _systems = next;
        system.OnAttached();
        return system;
    }

    private static bool RunsBefore(WorldSystem a, WorldSystem b) =>
        a.Order != b.Order ? a.Order < b.Order : string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName) < 0;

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
