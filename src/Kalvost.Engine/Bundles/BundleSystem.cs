using Kalvost.Engine.Scenes;

namespace Kalvost.Engine.Bundles;

/// <summary>
/// Bundles on one world: the component types bundles may create (<see cref="Types"/>) and the
/// mounted bundles, whose scenes load by name like any other scene
/// (<c>world.Scenes.LoadSceneAsync(name, LoadSceneMode.Additive)</c>). Mounting checks every scene
/// description first, so a bad bundle is refused whole and creates nothing.
/// </summary>
public sealed class BundleSystem : WorldSystem
{
    public override int Order => SystemOrder.Services;

    private readonly List<Mounted> _mounted = new();
    private BundleDownloader? _downloader;

    public BundleTypeRegistry Types { get; } = new();

    public BundleLimits Limits { get; set; } = BundleLimits.Default;

    /// <summary>The download cache's folder, given by the platform; null for the user's cache directory (<see cref="CacheDirectory"/>).</summary>
    public string? CacheRoot { get; set; }

    /// <summary>
    /// The downloader the game fetches through. Made on first use over <see cref="CacheRoot"/>;
    /// hosts and tests may set their own first.
    /// </summary>
    public BundleDownloader Downloader
    {
        get => _downloader ??= new BundleDownloader(new BundleCache(CacheRoot, new BundleReader(Limits)));
        set => _downloader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The download cache of <see cref="Downloader"/>.</summary>
    public BundleCache Cache => Downloader.Cache;

    /// <summary>Bundles currently mounted, in mount order.</summary>
    public IReadOnlyList<ContentBundle> MountedBundles
    {
        get
        {
            var list = new ContentBundle[_mounted.Count];
            for (int i = 0; i < list.Length; i++) list[i] = _mounted[i].Bundle;
            return list;
        }
    }

    public bool IsMounted(ContentBundle bundle) => Find(bundle) is not null;

    /// <summary>
    /// Checks the bundle's scenes against this world's tags, layers and bundle types and makes them
    /// loadable by name. Mounting the same bundle twice does nothing; another bundle of the same
    /// name, or a scene name already in use, is refused.
    /// </summary>
    public void Mount(ContentBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (IsMounted(bundle)) return;
        foreach (var m in _mounted)
            if (m.Bundle.Name == bundle.Name)
                throw new BundleException(BundleErrorKind.SceneConflict, $"A bundle named '{bundle.Name}' (version {m.Bundle.Version}) is already mounted; unmount it first.");
        var scenes = new BundleSceneDescription[bundle.ScenePaths.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < scenes.Length; i++)
        {
            string path = bundle.ScenePaths[i];
            var scene = BundleSceneParser.Parse(path, bundle.GetBytes(path), Types, World.Tags, World.Layers, Limits);
            if (!names.Add(scene.Name))
                throw new BundleException(BundleErrorKind.SceneConflict, $"Bundle '{bundle.Name}' holds two scenes named '{scene.Name}'.");
            if (World.Scenes.IndexOf(scene.Name) >= 0)
                throw new BundleException(BundleErrorKind.SceneConflict, $"Bundle '{bundle.Name}': scene '{scene.Name}' has the name of a scene in the build list.");
            scenes[i] = scene;
        }
        int registered = 0;
        try
        {
            foreach (var scene in scenes)
            {
                var description = scene;
                World.Scenes.RegisterExternal(new SceneDefinition(scene.Name, ctx => description.Instantiate(ctx.World)));
                registered++;
            }
        }
        catch (ArgumentException ex)
        {
            for (int i = 0; i < registered; i++) World.Scenes.UnregisterExternal(scenes[i].Name);
            throw new BundleException(BundleErrorKind.SceneConflict, $"Bundle '{bundle.Name}': {ex.Message}", ex);
        }
        _mounted.Add(new Mounted(bundle, scenes));
    }

    /// <summary>
    /// Makes the bundle's scenes unloadable by name again. With <paramref name="unloadLoadedObjects"/>
    /// every loaded scene of the bundle is unloaded too (its objects destroyed). Returns false when
    /// the bundle was not mounted.
    /// </summary>
    public bool Unmount(ContentBundle bundle, bool unloadLoadedObjects)
    {
        var m = Find(bundle);
        if (m is null) return false;
        _mounted.Remove(m);
        foreach (var scene in m.Scenes)
        {
            World.Scenes.UnregisterExternal(scene.Name);
            if (unloadLoadedObjects && World.Scenes.GetSceneByName(scene.Name) is not null) World.Scenes.UnloadScene(scene.Name);
        }
        return true;
    }

    /// <summary>The checked description of a mounted scene, or null.</summary>
    public BundleSceneDescription? GetScene(string sceneName)
    {
        foreach (var m in _mounted)
            foreach (var s in m.Scenes)
                if (s.Name == sceneName) return s;
        return null;
    }

    private Mounted? Find(ContentBundle bundle)
    {
        foreach (var m in _mounted)
            if (ReferenceEquals(m.Bundle, bundle)) return m;
        return null;
    }

    private sealed record Mounted(ContentBundle Bundle, BundleSceneDescription[] Scenes);
}
