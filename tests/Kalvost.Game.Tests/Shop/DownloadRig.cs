using System.Diagnostics;
using Kalvost.ContentHost;
using Kalvost.Engine;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.Tests.Bundles;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Shop;

namespace Kalvost.Game.Tests.Shop;

/// <summary>
/// Level 9 on a headless world against a real HTTP host on loopback: the content host in-process
/// (or the fault host), a download cache in a temp folder that outlives the world, a network probe
/// the test switches. Frames are stepped while the download runs on its own threads, with a bound.
/// </summary>
public sealed class DownloadRig : IAsyncDisposable
{
    // a guard against a hang, not a speed check: a loaded machine can take many seconds over loopback
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    public DownloadRig(string? cacheDirectory = null)
    {
        CacheDirectory = cacheDirectory ?? Path.Combine(Cache.Path, "cache");
        LevelBundles.Export(LevelNine.Number, Content.Path);
        Archive = File.ReadAllBytes(Path.Combine(Content.Path, LevelBundles.FileName(LevelNine.Number)));
    }

    public TempDirectory Cache { get; } = new();

    public TempDirectory Content { get; } = new();

    public string CacheDirectory { get; set; }

    /// <summary>Level 9's bundle as exported.</summary>
    public byte[] Archive { get; }

    public ContentServer? Server { get; private set; }

    public LoopbackHttpServer? Faults { get; private set; }

    /// <summary>What the level's default address is moved to; null leaves it as it is.</summary>
    public string? BaseAddress { get; set; }

    public bool Network { get; set; } = true;

    public HeadlessHost Host { get; private set; } = null!;

    public World W => Host.World;

    public EngineLog Log { get; private set; } = null!;

    public AssetDownloader Downloader => W.FindObjectOfType<AssetDownloader>()!;

    public BundleCache BundleCache => W.GetOrAddSystem<BundleSystem>().Cache;

    public async Task<ContentServer> StartContentHost(long throttle = 0, int port = 0)
    {
        Server = await ContentServer.StartAsync(new ContentHostOptions { ContentDirectory = Content.Path, ThrottleBytesPerSecond = throttle, Port = port });
        BaseAddress = Server.Url("");
        return Server;
    }

    public async Task StopContentHost()
    {
        if (Server is null) return;
        await Server.DisposeAsync();
        Server = null;
    }

    public LoopbackHttpServer StartFaultHost()
    {
        Faults = new LoopbackHttpServer();
        BaseAddress = Faults.Url("/");
        return Faults;
    }

    /// <summary>The fault host's route for the level's bundle.</summary>
    public static string Route => "/" + LevelBundles.FileName(LevelNine.Number);

    /// <summary>A fresh world (the cache stays) with level 9 loaded; the downloader starts as the scene is created.</summary>
    public void Play()
    {
        if (Host is not null) Host.World.GetSystem<BundleSystem>()?.Downloader.Dispose();
        Log = new EngineLog();
        Host = new HeadlessHost(new World(new MemoryPreferenceStore(Log), log: Log));
        KalvostGame.Configure(W);
        var bundles = W.GetOrAddSystem<BundleSystem>();
        bundles.CacheRoot = CacheDirectory;
        bundles.Downloader = new BundleDownloader(new BundleCache(CacheDirectory, new BundleReader(bundles.Limits)),
            new BundleDownloadOptions { NetworkProbe = () => Network, StallTimeout = TimeSpan.FromSeconds(3) });
        W.GetOrAddSystem<LocalContent>().Host = () => BaseAddress;
        W.Scenes.LoadScene(SceneIndex.LevelBuildIndex(LevelNine.Number));
        Host.Step();
    }

    public GameObject? Find(string name) => W.Objects.Snapshot().FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    public bool Active(string name) => Find(name) is { ActiveInHierarchy: true };

    /// <summary>Steps frames (1/60 s of game time each) until the condition holds; the download's threads get real time between frames.</summary>
    public async Task<bool> StepUntil(Func<bool> condition, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Bound)
        {
            if (condition()) return true;
            Host.Step();
            eachFrame?.Invoke();
            await Task.Delay(1);
        }
        return condition();
    }

    public Task<bool> Loaded(Action? eachFrame = null) => StepUntil(() => Find("Gatehouse") is not null && Active("LevelObjects"), eachFrame);

    public Task<bool> Failed() => StepUntil(() => Active("ErrorPanel"));

    public async ValueTask DisposeAsync()
    {
        await StopContentHost();
        if (Faults is not null) await Faults.DisposeAsync();
        Host?.World.GetSystem<BundleSystem>()?.Downloader.Dispose();
        Cache.Dispose();
        Content.Dispose();
    }
}
