using System.Collections;
using System.Globalization;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Shop;

/// <summary>
/// Brings a level's environment from a content bundle: fetched from <see cref="url2"/> (or the
/// download cache) while a panel shows bar, percent and size, then its first scene is loaded on top
/// of the gameplay scene and the level's own objects come on a second later. Without a connection
/// to the host and without a cached copy, or when the bundle is refused, it shows <see cref="ErrorPanel"/>.
/// One loading routine runs at a time; a second <c>Load</c> or <c>ResumeDownload</c> joins it.
/// </summary>
public class AssetDownloader : Behaviour
{
    /// <summary>The bundle version this build reads; the cache keeps versions apart, so an older copy is never used.</summary>
    public const int BundleVersion = 2;
    public const string CacheWaitLine = "Retruningggggggggggggggggggggggggggggggggggggggggggg";

    public string url2 = "";
    public GameObject? levelObjects;
    public GameObject? loadingScreen;
    public GameObject? LoadingProgressPanel;
    public Slider? slider;
    public Text? DownloadPercent;
    public Text? DownloadSize;
    public GameObject? ErrorPanel;
    /// <summary>Says on the error panel why the level could not be loaded (optional).</summary>
    public Text? ErrorReason;
    public bool stop;
    public ContentBundle? assetBundle;

    private bool _routineRunning;
    private bool _sceneRequested;
    private BundleRequest? _request;
    private float _shownPercent = float.NaN;
    private long _shownMegabytes = -1;

    /// <summary>The fetch the last routine polled (tests and diagnostics).</summary>
    public BundleRequest? Request => _request;

    /// <summary>The scene loaded from the bundle, once asked for.</summary>
    public string? LoadedSceneName { get; private set; }

    private BundleSystem Bundles => World.GetOrAddSystem<BundleSystem>();

    protected override void Awake() => Load();

    // the bundle's scene goes with the level's; its registration must too, or a replay finds the name taken
    protected override void OnDestroy()
    {
        if (assetBundle is null) return;
        Bundles.Unmount(assetBundle, unloadLoadedObjects: false);
        assetBundle = null;
    }

    public void Load()
    {
        if (_routineRunning) return; // the running routine already does what a second one would
        StartCoroutine(LoadBundle2());
    }

    /// <summary>Pauses the display and the loading; the request itself runs on.</summary>
    public void stopDonwloading()
    {
        stop = true;
        Load();
    }

    public void ResumeDownload()
    {
        stop = false;
        Load();
    }

    public void LevelOn()
    {
        if (levelObjects is not null && !levelObjects.IsDestroyed) levelObjects.SetActive(true);
    }

    /// <summary>Unloads the bundle and everything loaded from it.</summary>
    public void restart()
    {
        if (assetBundle is null) return;
        Bundles.Unmount(assetBundle, unloadLoadedObjects: true);
        assetBundle = null;
        _sceneRequested = false;
        LoadedSceneName = null;
    }

    /// <summary>Empties the download cache (our own folder only).</summary>
    public void clear() => Bundles.Cache.Clear();

    public void HomeButton() => World.Scenes.LoadScene(SceneIndexMainMenu);

    private const int SceneIndexMainMenu = 0;

    public IEnumerator LoadBundle2()
    {
        _routineRunning = true;
        try
        {
            var bundles = Bundles;
            if (!bundles.Cache.IsReady)
            {
                World.Log.Write(CacheWaitLine);
                yield return null;
                // the folder may have become usable since (Retry): look again once
                if (!bundles.Cache.IsReady) bundles.Downloader = new BundleDownloader(new BundleCache(bundles.CacheRoot, new BundleReader(bundles.Limits)));
                if (!bundles.Cache.IsReady)
                {
                    Fail(bundles.Cache.Problem ?? "The download cache cannot be used.");
                    yield break;
                }
            }
            if (assetBundle is not null) yield break; // loaded already
            var downloader = bundles.Downloader;
            string from = World.GetOrAddSystem<LocalContent>().Resolve(url2);
            // a fetch of the same bundle still running is returned as it is: one download, one cache entry
            var request = _request = downloader.Fetch(from, BundleVersion, default, cacheKey: url2);
            // a cached copy is read and verified, not downloaded: no panel, and it needs no network
            if (downloader.IsCached(url2, BundleVersion))
                while (!request.IsDone) yield return null;
            bool noConnection = false;
            while (!request.IsDone)
            {
                if (assetBundle is null) LoadingProgressPanel?.SetActive(true);
                if (!downloader.IsNetworkAvailable)
                {
                    noConnection = true;
                    ErrorPanel?.SetActive(true);
                    World.Log.Write("ERROR");
                    yield return null;
                    break;
                }
                ShowProgress(request.Progress, request.DownloadedBytes);
                if (stop) break;
                yield return null;
            }
            // the host could not be reached (refused, unresolved, timed out): the same as no network
            if (request.IsDone && request.Error?.Kind is BundleErrorKind.Network or BundleErrorKind.Timeout) noConnection = true;
            if (!downloader.IsNetworkAvailable) noConnection = true;

            if (noConnection)
            {
                var bundle = request.IsDone ? request.Bundle : null;
                if (bundle is null)
                {
                    Fail(request.Error?.Message ?? "There is no connection to the content server.", logNull: true);
                    yield break;
                }
                if (stop) yield break;
                loadingScreen?.SetActive(false);
                Invoke(nameof(LevelOn), 1f);
                LoadScene(bundle);
            }
            else if (!stop)
            {
                loadingScreen?.SetActive(false);
                Invoke(nameof(LevelOn), 1f);
                while (!request.IsDone) yield return null;
                if (request.Bundle is null)
                {
                    Fail(request.Error?.Message ?? "The level's content could not be loaded.");
                    yield break;
                }
                LoadScene(request.Bundle);
            }
        }
        finally
        {
            _routineRunning = false;
        }
    }

    private void LoadScene(ContentBundle bundle)
    {
        if (_sceneRequested) return;
        if (!bundle.HasScenes)
        {
            Fail($"Bundle '{bundle.Name}' holds no scene.");
            return;
        }
        try { Bundles.Mount(bundle); }
        catch (BundleException ex)
        {
            Fail(ex.Message);
            return;
        }
        assetBundle = bundle;
        _sceneRequested = true;
        string name = ContentBundle.SceneNameOf(bundle.ScenePaths[0]);
        World.Log.Write(name);
        LoadedSceneName = name;
        LoadingProgressPanel?.SetActive(false);
        World.Scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
    }

    /// <summary>The error panel instead of the level: nothing comes on, the loading screen stays behind it.</summary>
    private void Fail(string reason, bool logNull = false)
    {
        CancelInvoke(nameof(LevelOn));
        loadingScreen?.SetActive(true);
        LoadingProgressPanel?.SetActive(false);
        ErrorPanel?.SetActive(true);
        if (ErrorReason is not null) ErrorReason.Content = reason;
        World.Log.Write("ERROR");
        if (logNull) World.Log.Write("ITS NULL");
        World.Log.Write(reason);
    }

    private void ShowProgress(float progress, long bytes)
    {
        float p = Percent(progress);
        if (slider is not null) slider.Value = p;
        // texts change only when what they say changes: no new strings on the frames between
        if (p != _shownPercent)
        {
            _shownPercent = p;
            if (DownloadPercent is not null) DownloadPercent.Content = PercentText(progress);
        }
        long mb = bytes / 1_000_000;
        if (mb != _shownMegabytes)
        {
            _shownMegabytes = mb;
            if (DownloadSize is not null) DownloadSize.Content = SizeText(bytes);
        }
    }

    /// <summary>Progress 0..1 as the bar's 0..100; above 88 it shows full.</summary>
    public static float Percent(float progress)
    {
        float p = progress * 100f;
        return p > 88f ? 100f : p;
    }

    /// <summary>"42.50%": two decimals and a point whatever the system's locale.</summary>
    public static string PercentText(float progress) => Percent(progress).ToString("0.00", CultureInfo.InvariantCulture) + "%";

    /// <summary>Whole megabytes (10^6 bytes, rounded down) of the always-shown 19 MB.</summary>
    public static string SizeText(long bytes) => (bytes / 1_000_000).ToString(CultureInfo.InvariantCulture) + "/19 MB";
}
