/*
 * Checks scene loading against a headless world. The constructor registers four scenes, whose
 * order of adding fixes their build indices, and the tests then load them by index or name, alone
 * or additively, at once or asynchronously. Loads asked for between frames are checked straight
 * away, while one asked for inside an update needs the frame to finish. Results are read from the
 * active scene, from lookups by object name or tag, and from the world's log. xUnit builds a new
 * instance of the class for each test case, so scenes loaded in one do not leak into another.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;

namespace Kalvost.Engine.Tests.Core;

public class SceneTests
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    private sealed class Marker : Behaviour
    {
        public int Value;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran can be told from one that ran and saw the
        /// default Value of 0.
        /// </summary>
        public int AwakeSawValue = -1;

        protected internal override void Awake() => AwakeSawValue = Value;
    }

    public SceneTests()
    {
        // Value is assigned after AddComponent returns, so AwakeSawValue can only become 7 if
        // Awake waits until the builder is done. This scene gets build index 0, Level1 gets 1, and
        // the tests rely on both numbers.
        World.Scenes.Add(new SceneDefinition("MainMenu", ctx => ctx.CreateObject("menu").AddComponent<Marker>().Value = 7));
        World.Scenes.Add(new SceneDefinition("Level1", ctx =>
        {
            ctx.CreateObject("level");
            var p = ctx.CreateObject("player");
            p.Tag = "Player";
        }));
        World.Scenes.Add(new SceneDefinition("ENV 1", ctx => ctx.CreateObject("env")));
        // The builder runs on load, not here, so the unregistered tag affects only the test that
        // loads this scene.
        World.Scenes.Add(new SceneDefinition("Broken", ctx => ctx.CreateObject("x").Tag = "NoSuchTag"));
    }

    [Fact]
    public void Load_by_index_and_name_replaces_objects_and_sets_active_scene()
    {
        World.Scenes.LoadScene(0);
        Assert.Equal("MainMenu", World.Scenes.ActiveScene.Name);
        var menu = World.Find("menu")!;
        Assert.Equal(7, menu.GetComponent<Marker>()!.AwakeSawValue); // fields set by the builder precede Awake
        World.Scenes.LoadScene("Level1");
        // No step lies between the load and this check: outside a frame, a single load destroys
        // the old objects before it returns.
        Assert.True(menu.IsDestroyed);
        Assert.Equal(1, World.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(World.FindWithTag("Player"));
    }

    [Fact]
    public void Additive_load_keeps_current_objects_and_kept_objects_survive_single_loads()
    {
        World.Scenes.LoadScene(1);
        World.Scenes.LoadScene("ENV 1", LoadSceneMode.Additive);
        Assert.NotNull(World.Find("level"));
        Assert.NotNull(World.Find("env"));
        // An additive load brings in objects without taking over as the active scene.
        Assert.Equal("Level1", World.Scenes.ActiveScene.Name);

        var keeper = World.CreateObject("keeper");
        var child = World.CreateObject("child", keeper.Transform);
        // Only the parent is marked, so the child's survival below shows that the mark covers the
        // objects under it.
        World.DontDestroyOnLoad(keeper);
        World.Scenes.LoadScene(0);
        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        // Objects that came from an additive load are cleared by the next single load like those
        // of the active scene.
        Assert.Null(World.Find("env"));
    }

    [Fact]
    public void Load_during_a_frame_takes_effect_at_end_of_frame()
    {
        World.Scenes.LoadScene(0);
        var go = World.Find("menu")!;
        var trigger = go.AddComponent<LoadOnUpdate>();
        _host.Step();
        Assert.True(trigger.SceneDuringUpdate == "MainMenu");
        Assert.Equal("Level1", World.Scenes.ActiveScene.Name);
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        public string? SceneDuringUpdate;

        protected internal override void Update()
        {
            World.Scenes.LoadScene("Level1");
            // Read right after the request, in the same update, to record that the old scene is
            // still active while the frame runs.
            SceneDuringUpdate = World.Scenes.ActiveScene.Name;
        }
    }

    [Fact]
    public void Async_load_holds_at_exactly_0_9_until_activation_is_allowed()
    {
        World.Scenes.LoadScene(0);
        var op = World.Scenes.LoadSceneAsync(1);
        // Has to be set before the first step, or the load could activate while the loop is still
        // sampling.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            _host.Step();
            seen.Add(op.Progress);
        }
        Assert.Equal(0.9f, op.Progress);
        // At least five of the ten samples must sit on the hold value, so progress has to get
        // there by the sixth step.
        Assert.True(seen.Count(p => p == 0.9f) >= 5);
        Assert.False(op.IsDone);
        Assert.Equal("MainMenu", World.Scenes.ActiveScene.Name);
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level1", World.Scenes.ActiveScene.Name);
        // Equality with its own sorted copy means progress never went backwards while the load was
        // held.
        Assert.True(seen.SequenceEqual(seen.OrderBy(x => x)));
    }

    /// <summary>
    /// A null name selects the index overloads. In the last row the index 0 is valid but unused,
    /// because the name decides.
    /// </summary>
    [Theory]
    [InlineData(99, null)]
    [InlineData(-1, null)]
    [InlineData(0, "NoSuchScene")]
    public void Unknown_scene_logs_and_leaves_current_scene_running(int index, string? name)
    {
        World.Scenes.LoadScene(0);
        var op = name is null ? World.Scenes.LoadSceneAsync(index) : World.Scenes.LoadSceneAsync(name);
        if (name is null) World.Scenes.LoadScene(index); else World.Scenes.LoadScene(name);
        // A refused load comes back already finished, before any step, so callers must look at
        // Succeeded and not only at IsDone.
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        _host.Step(5);
        Assert.Equal("MainMenu", World.Scenes.ActiveScene.Name);
        Assert.NotNull(World.Find("menu"));
        Assert.True(World.Log.Contains("not in the build list"));
    }

    [Fact]
    public void Unknown_tag_is_a_clear_error_at_build_time()
    {
        World.Scenes.LoadScene("Broken");
        // The builder's failure is logged and does not reach the caller of LoadScene, whereas the
        // direct lookup below throws.
        Assert.True(World.Log.Contains("Scene 'Broken' failed to build"));
        Assert.True(World.Log.Contains("Tag 'NoSuchTag' is not registered"));
        Assert.Throws<UnknownTagException>(() => World.FindWithTag("NoSuchTag"));
    }

    [Fact]
    public void Scene_load_flushes_the_preference_store_and_raises_loaded_event()
    {
        var prefs = new CountingStore();
        // Needs its own host because the store is handed to the world when it is constructed.
        var host = new HeadlessHost(new World(prefs));
        host.World.Scenes.Add(new SceneDefinition("A", _ => { }));
        string? loaded = null;
        host.World.Scenes.SceneLoaded += (s, _) => loaded = s.Name;
        host.World.Scenes.LoadScene("A");
        // No step has run, so the single flush comes from the load itself.
        Assert.Equal(1, prefs.Flushes);
        Assert.Equal("A", loaded);
    }

    /// <summary>
    /// Passes reads and writes to an in-memory store, but Flush only counts and Tick does nothing,
    /// so time passing cannot add to the count.
    /// </summary>
    private sealed class CountingStore : Kalvost.Engine.Prefs.IPreferenceStore
    {
        private readonly Kalvost.Engine.Prefs.MemoryPreferenceStore _inner = new(new Diagnostics.EngineLog());
        public int Flushes;
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public bool TryGetKind(string key, out Kalvost.Engine.Prefs.PrefKind kind) => _inner.TryGetKind(key, out kind);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Flush() => Flushes++;
        public void Tick(double realtimeSeconds) { }
    }
}
