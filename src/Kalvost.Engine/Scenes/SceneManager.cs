using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Scenes;

/// <summary>
/// The build list (index ↔ name) and the loaded scenes. Loads requested while a frame runs take
/// effect at the end of that frame; loads requested between frames take effect at once.
/// An unknown index or name is logged and changes nothing.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames an async load spends before it reaches the held progress of 0.9.</summary>
    public const int AsyncLoadFrames = 3;

    private readonly World _world;
    private readonly List<SceneDefinition> _buildList = new();
    private readonly List<SceneDefinition> _external = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<AsyncLoad> _asyncQueue = new();
    private readonly List<(SceneDefinition Def, int Index, LoadSceneMode Mode)> _pending = new();
    private Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
        _loaded.Add(ActiveScene);
    }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene Persistent { get; }

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public int SceneCountInBuildList => _buildList.Count;

    /// <summary>Raised after a scene is built (its objects have had Awake and OnEnable).</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised before the objects of an unloaded scene are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>The scene objects created right now belong to.</summary>
    internal Scene TargetScene => _building ?? ActiveScene;

    /// <summary>Appends a scene to the build list; returns its build index.</summary>
    public int Add(SceneDefinition definition)
    {
        foreach (var d in _buildList)
            if (d.Name == definition.Name) throw new ArgumentException($"Scene '{definition.Name}' is already in the build list.");
        _buildList.Add(definition);
        return _buildList.Count - 1;
    }

    /// <summary>
    /// Makes a scene loadable by name without a place in the build list (build index -1), for
    /// content that arrives at run time.
    /// </summary>
    public void RegisterExternal(SceneDefinition definition)
    {
        if (IndexOf(definition.Name) >= 0 || FindExternal(definition.Name) is not null)
            throw new ArgumentException($"Scene '{definition.Name}' is already known.");
        _external.Add(definition);
    }

    /// <summary>Forgets a scene added with <see cref="RegisterExternal"/>; loaded copies stay loaded.</summary>
    public bool UnregisterExternal(string name) => _external.RemoveAll(d => d.Name == name) > 0;

    private SceneDefinition? FindExternal(string name) => _external.Find(d => d.Name == name);

    public SceneDefinition? GetDefinition(int buildIndex)
        => buildIndex >= 0 && buildIndex < _buildList.Count ? _buildList[buildIndex] : null;

    public int IndexOf(string name) => _buildList.FindIndex(d => d.Name == name);

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var def = GetDefinition(buildIndex);
        if (def is null) { _world.Log.Write($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list."); return; }
        Request(def, buildIndex, mode);
    }

    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        int index = IndexOf(name);
        if (index < 0 && FindExternal(name) is { } external) { Request(external, -1, mode); return; }
        if (index < 0) { _world.Log.Write($"Scene '{name}' couldn't be loaded because it is not in the build list."); return; }
        Request(_buildList[index], index, mode);
    }

    public AsyncLoad LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var def = GetDefinition(buildIndex);
        if (def is null) _world.Log.Write($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list.");
        return Enqueue(def, buildIndex, mode);
    }

    public AsyncLoad LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        int index = IndexOf(name);
        if (index < 0 && FindExternal(name) is { } external) return Enqueue(external, -1, mode);
        if (index < 0) _world.Log.Write($"Scene '{name}' couldn't be loaded because it is not in the build list.");
        return Enqueue(index < 0 ? null : _buildList[index], index, mode);
    }

    private AsyncLoad Enqueue(SceneDefinition? def, int index, LoadSceneMode mode)
    {
        var op = new AsyncLoad(def, index, mode);
        if (def is null) { op.Complete(false); return op; }
        _asyncQueue.Add(op);
        return op;
    }

    private void Request(SceneDefinition def, int index, LoadSceneMode mode)
    {
        if (_world.InFrame) _pending.Add((def, index, mode));
        else Load(def, index, mode);
    }

    /// <summary>Moves a root object (and its children) into the scene kept across loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root != go) _world.Log.Write($"DontDestroyOnLoad only works for root objects; keeping the root of '{go.Name}'.");
        root.SetSceneRecursive(Persistent);
    }

    /// <summary>Advances async loads and applies loads requested during the frame. Called at the end of a frame.</summary>
    internal void EndOfFrame()
    {
        if (_pending.Count > 0)
        {
            var batch = _pending.ToArray();
            _pending.Clear();
            foreach (var (def, index, mode) in batch) Load(def, index, mode);
        }
        if (_asyncQueue.Count == 0) return;
        var op = _asyncQueue[0];
        op.FramesRun++;
        if (op.Progress < AsyncLoad.HeldProgress)
        {
            op.Progress = op.FramesRun >= AsyncLoadFrames ? AsyncLoad.HeldProgress : AsyncLoad.HeldProgress * op.FramesRun / AsyncLoadFrames;
            return;
        }
        if (!op.AllowSceneActivation) return;
        _asyncQueue.RemoveAt(0);
        Load(op.Definition!, op.BuildIndex, op.Mode);
        op.Complete(true);
    }

    private void Load(SceneDefinition def, int index, LoadSceneMode mode)
    {
        _world.Prefs.Flush();
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray()) Unload(s);
            _loaded.Clear();
            // a level's light set must not carry into the next scene
            if (_world.GetSystem<Rendering.RenderScene>() is { } render) render.Environment.Lights = Rendering.LightSet.Default;
        }
        var scene = new Scene(def.Name, index);
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single) ActiveScene = scene;
        var previous = _building;
        _building = scene;
        try
        {
            using (_world.DeferActivation())
            {
                try { def.Build(new SceneBuildContext(_world, scene)); }
                catch (Exception ex) { _world.Log.Error($"Scene '{def.Name}' failed to build: {ex}"); }
            }
        }
        finally
        {
            _building = previous;
        }
        try { SceneLoaded?.Invoke(scene, mode); }
        catch (Exception ex) { _world.Log.Write($"Exception in a scene-loaded handler: {ex}"); }
    }

    /// <summary>Unloads an additively loaded scene now, destroying its objects.</summary>
    public void UnloadScene(string name)
    {
        var s = _loaded.Find(x => x.Name == name);
        if (s is null) { _world.Log.Write($"Scene '{name}' is not loaded."); return; }
        Unload(s);
        _loaded.Remove(s);
        if (ActiveScene == s) ActiveScene = _loaded.Count > 0 ? _loaded[0] : new Scene("Untitled", -1);
    }

    private void Unload(Scene s)
    {
        try { SceneUnloading?.Invoke(s); }
        catch (Exception ex) { _world.Log.Write($"Exception in a scene-unloading handler: {ex}"); }
        foreach (var root in s.GetRootGameObjects(_world)) _world.DestroyImmediate(root);
        s.IsLoaded = false;
    }

    public Scene? GetSceneByName(string name) => _loaded.Find(x => x.Name == name);

    /// <summary>Makes a loaded scene the active one (new objects go there); false when it is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!_loaded.Contains(scene)) return false;
        ActiveScene = scene;
        return true;
    }
}
