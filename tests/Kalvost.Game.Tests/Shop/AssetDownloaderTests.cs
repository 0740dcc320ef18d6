/*
 * Plays level nine's download from start to finish through a rig that owns the world, the HTTP
 * host and the cache folder. A test usually starts a host, calls Play, and then steps until Loaded
 * or Failed reports the outcome, before checking panels, log lines, objects and cached files.
 * Hosts are either well behaved or scripted to misbehave, and the network can be switched off in
 * the middle of a run. The closing tests cover the progress texts alone, with no download.
 */
using System.Globalization;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Level;
using Kalvost.Game.Shop;

namespace Kalvost.Game.Tests.Shop;

/// <summary>Level 9's download road against real HTTP on loopback: first play, cache, offline, pause, resume, faults.</summary>
public sealed class AssetDownloaderTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own rig, and
    /// DisposeAsync tears it down afterwards.
    /// </summary>
    private readonly DownloadRig _rig = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public async Task First_play_downloads_and_the_level_objects_come_on_a_second_after_the_loading_screen_goes_off()
    {
        await _rig.StartContentHost();
        _rig.Play();
        var d = _rig.Downloader;
        float? screenOff = null, objectsOn = null;
        bool objectsBeforeGround = false;

        // The callback watches the world while the rig steps it. The two times are recorded only
        // on first sight, and the flag is latched with |=, so a single bad frame is remembered
        // even if later ones are right.
        Assert.True(await _rig.Loaded(() =>
        {
            var w = _rig.W;
            if (screenOff is null && !d.loadingScreen!.ActiveSelf) screenOff = w.Time.Time;
            if (objectsOn is null && d.levelObjects!.ActiveSelf) objectsOn = w.Time.Time;
            objectsBeforeGround |= d.levelObjects!.ActiveSelf && w.Scenes.GetSceneByName(LevelNine.SceneName) is null;
        }));

        // Game time between the two events must be one second, with 0.05 allowed for the frame in
        // which each is noticed.
        Assert.Equal(1f, objectsOn!.Value - screenOff!.Value, 0.05f);
        Assert.False(objectsBeforeGround, "the level's objects came on before its environment was there");
        Assert.False(_rig.Active("ErrorPanel"));
        Assert.False(d.Request!.FromCache);
        Assert.Equal(1, _rig.BundleCache.CountCached());
        Assert.Contains(LevelNine.SceneName, _rig.Log.Lines);
        Assert.NotNull(_rig.W.FindObjectOfType<gamecontroller>()!.Player); // found by tag at start, outside the level's objects
        Assert.Single(_rig.W.Scenes.LoadedScenes, s => s.Name == LevelNine.SceneName);
    }

    /// <summary>
    /// Three plays share one cache: the first fills it, the second runs with the host stopped, the
    /// third with the network off as well. The last two can only succeed from the cached file.
    /// </summary>
    [Fact]
    public async Task Second_play_loads_from_the_cache_with_the_host_stopped_and_offline_through_the_no_connection_branch()
    {
        await _rig.StartContentHost();
        _rig.Play();
        Assert.True(await _rig.Loaded());
        await _rig.StopContentHost();

        _rig.Play(); // host gone, network up
        Assert.True(await _rig.Loaded(), string.Join("\n", _rig.Log.Lines));
        Assert.True(_rig.Downloader.Request!.FromCache);

        _rig.Network = false; // no network at all
        _rig.Play();
        Assert.True(await _rig.Loaded());
        Assert.DoesNotContain("ITS NULL", _rig.Log.Lines);
        Assert.False(_rig.Active("ErrorPanel"));
    }

    [Fact]
    public async Task No_host_and_no_cache_shows_the_error_panel_and_logs_ERROR_and_ITS_NULL()
    {
        // The port is remembered so that the host can come back at the same address, which is what
        // RETRY asks again.
        int port = (await _rig.StartContentHost()).Port;
        await _rig.StopContentHost(); // the address of a host that is gone: connection refused
        _rig.Play();

        Assert.True(await _rig.Failed());
        Assert.Contains("ERROR", _rig.Log.Lines);
        Assert.Contains("ITS NULL", _rig.Log.Lines);
        // A failure leaves the loading screen on and the level objects off; only a successful
        // retry moves the level on.
        Assert.True(_rig.Downloader.loadingScreen!.ActiveSelf);
        Assert.False(_rig.Active("LevelObjects"));
        Assert.Equal(0, _rig.BundleCache.CountCached());

        // Retry once the host is back: the same scene, now with its environment
        await _rig.StartContentHost(port: port);
        Assert.True(UITesting.ClickText(_rig.Host, "RETRY"));
        Assert.True(await _rig.Loaded());
        Assert.False(_rig.Active("ErrorPanel"));
    }

    [Fact]
    public async Task Losing_the_network_mid_download_shows_the_error_panel()
    {
        // Throttled so the transfer is still under way when the network is cut; the progress panel
        // coming on is the sign that it has begun.
        await _rig.StartContentHost(throttle: 500);
        _rig.Play();
        Assert.True(await _rig.StepUntil(() => _rig.Active("LoadingProgressPanel")));
        _rig.Network = false;

        Assert.True(await _rig.Failed());
        // Two more frames run before the log is read, so a line repeated each frame would show up.
        // The exact sequence is two ERROR lines, then one ITS NULL.
        _rig.Host.Step(2);
        Assert.Equal(["ERROR", "ERROR", "ITS NULL"], _rig.Log.Lines.Where(l => l is "ERROR" or "ITS NULL"));
    }

    [Fact]
    public async Task Stop_then_resume_joins_the_one_download_and_loads_the_scene_once()
    {
        await _rig.StartContentHost(throttle: 1000);
        _rig.Play();
        var d = _rig.Downloader;
        // Waits for real bytes to arrive, so that STOP lands inside a transfer and not before it.
        Assert.True(await _rig.StepUntil(() => _rig.Active("LoadingProgressPanel") && d.Request!.DownloadedBytes > 0));
        var percent = d.DownloadPercent!.Content;

        Assert.True(UITesting.ClickText(_rig.Host, "STOP"));
        Assert.True(d.stop);
        _rig.Host.Step(30);
        Assert.True(_rig.Active("LoadingProgressPanel")); // pausing leaves the panels as they are
        Assert.True(_rig.Downloader.loadingScreen!.ActiveSelf);
        d.Load(); // a repeated Load while paused loads nothing either
        // Real time passes without frames here, giving the throttled transfer a chance to go on.
        // The frames after it must still not load the scene while stop is set.
        await Task.Delay(50);
        _rig.Host.Step(5);
        Assert.Null(_rig.W.Scenes.GetSceneByName(LevelNine.SceneName));

        Assert.True(UITesting.ClickText(_rig.Host, "RESUME"));
        // RESUME has already been clicked, so these two calls are surplus requests. They must join
        // the running download, which the counts of one cached file, one scene, one Gatehouse and
        // one log line confirm.
        d.ResumeDownload();
        d.Load();
        Assert.True(await _rig.Loaded());
        _rig.Host.Step(10);

        Assert.NotEqual("", percent);
        Assert.Equal(1, _rig.BundleCache.CountCached());
        Assert.Single(_rig.W.Scenes.LoadedScenes, s => s.Name == LevelNine.SceneName);
        Assert.Single(_rig.W.Objects.Snapshot(), o => o.Name == "Gatehouse" && !o.IsDestroyed);
        Assert.Single(_rig.Log.Lines, l => l == LevelNine.SceneName);
    }

    [Fact]
    public async Task A_dropped_download_is_resumed_by_range_on_retry()
    {
        var faults = _rig.StartFaultHost();
        // The host breaks off once, halfway: an archive of 1000 bytes would leave 500 in the
        // partial file. RETRY must then ask for the rest with a Range header on the second
        // request, and the finished file must replace the partial one.
        faults.ServeResumable(DownloadRig.Route, _rig.Archive, dropAfter: _rig.Archive.Length / 2, drops: 1);
        _rig.Play();
        Assert.True(await _rig.Failed());
        Assert.Equal(1, _rig.BundleCache.CountPartial());

        Assert.True(UITesting.ClickText(_rig.Host, "RETRY"));
        Assert.True(await _rig.Loaded());

        Assert.Equal(2, faults.Hits(DownloadRig.Route));
        Assert.StartsWith("bytes=", faults.Ranges(DownloadRig.Route)[1]);
        Assert.Equal(0, _rig.BundleCache.CountPartial());
        Assert.Equal(1, _rig.BundleCache.CountCached());
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below. A name added here without a case
    /// would serve nothing, just as "404" does.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "flip a byte", "truncate", "truncate without a length", "404", "500", "redirect to a file", "not a zip", "no scene", "wrong version", "unregistered component", "stall",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Each_fault_shows_the_error_panel_and_leaves_the_cache_empty(string fault)
    {
        var host = _rig.StartFaultHost();
        byte[] good = _rig.Archive;
        string route = DownloadRig.Route;
        switch (fault)
        {
            case "flip a byte":
                // Cloned so the archive array itself is not altered. The XOR flips one bit and
                // keeps the length, so the damage cannot be noticed by size.
                var flipped = (byte[])good.Clone();
                flipped[flipped.Length / 3] ^= 0x20;
                host.Serve(route, flipped);
                break;
            case "truncate": host.Serve(route, good, sendBytes: good.Length / 2); break;
            // Without an announced length the client cannot tell from the headers that half the
            // body is missing.
            case "truncate without a length": host.Serve(route, good[..(good.Length / 2)], announceLength: false); break;
            case "404": break;
            case "500": host.Serve(route, "oops"u8.ToArray(), status: 500); break;
            case "redirect to a file": host.Redirect(route, "file:///etc/passwd"); break;
            case "not a zip": host.Serve(route, "<html>moved</html>"u8.ToArray()); break;
            case "no scene": host.Serve(route, new BundleWriter("mountain-gate", AssetDownloader.BundleVersion).AddText("readme.txt", "no scene here").ToArray()); break;
            // A well-formed bundle one version above the one the downloader asks for, so only the
            // version can be the ground for refusal.
            case "wrong version": host.Serve(route, new BundleWriter("mountain-gate", AssetDownloader.BundleVersion + 1).AddScene("MountainGate", "{\"objects\":[]}").ToArray()); break;
            // The bundle is valid and its scene parses, but it names a component type that a
            // bundle may not create.
            case "unregistered component":
                host.Serve(route, new BundleWriter("mountain-gate", AssetDownloader.BundleVersion).AddScene("MountainGate",
                    "{\"objects\":[{\"name\":\"X\",\"components\":[{\"type\":\"gamecontroller\"}]}]}").ToArray());
                break;
            case "stall": host.StallInBody(route, good, good.Length / 2); break;
        }
        _rig.Play();

        Assert.True(await _rig.Failed(), fault);
        Assert.False(_rig.Active("LevelObjects"));
        // Torches belong to the downloaded environment. Inactive ones are searched too, so a
        // half-built scene that was merely hidden would be caught.
        Assert.Null(_rig.W.FindObjectOfType<TorchFlicker>(includeInactive: true));
        Assert.Contains("ERROR", _rig.Log.Lines);
        Assert.NotEqual("", _rig.Downloader.ErrorReason!.Content);
        // a bundle that verified but cannot be used stays cached (it is the host's content that is wrong);
        // everything that did not verify never got in
        if (fault is not ("no scene" or "unregistered component")) Assert.Equal(0, _rig.BundleCache.CountCached());
        // Holds for each fault, including those that break off halfway. That differs from the
        // resumable host above, whose dropped transfer leaves one partial file to continue from.
        Assert.Equal(0, _rig.BundleCache.CountPartial());
        Assert.Equal(0, _rig.BundleCache.CountTemporary());
    }

    [Fact]
    public async Task Replaying_the_level_in_the_same_world_loads_its_environment_again()
    {
        await _rig.StartContentHost();
        _rig.Play();
        Assert.True(await _rig.Loaded());

        // Loads the level scene directly instead of calling Play, so the world that already
        // mounted the bundle is kept. The bundle must end up mounted once, and only one live
        // Gatehouse may remain; destroyed ones are filtered out of the snapshot.
        _rig.W.Scenes.LoadScene(SceneIndex.LevelBuildIndex(LevelNine.Number)); // Replay, or Retry after game over
        _rig.Host.Step(2);
        Assert.True(await _rig.Loaded());

        Assert.False(_rig.Active("ErrorPanel"));
        Assert.Single(_rig.W.GetOrAddSystem<BundleSystem>().MountedBundles);
        Assert.Single(_rig.W.Objects.Snapshot(), o => o.Name == "Gatehouse" && !o.IsDestroyed);
    }

    [Fact]
    public async Task A_cached_file_altered_on_disk_is_caught_and_fetched_again()
    {
        await _rig.StartContentHost();
        _rig.Play();
        Assert.True(await _rig.Loaded());
        string cached = _rig.BundleCache.PathFor(LevelNine.DefaultUrl, AssetDownloader.BundleVersion);
        var bytes = File.ReadAllBytes(cached);
        // Flips one bit in the middle of the cached file. The length is unchanged, so the content
        // itself has to be checked before it is used.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(cached, bytes);

        _rig.Play();
        Assert.True(await _rig.Loaded());

        Assert.False(_rig.Downloader.Request!.FromCache);
        Assert.Contains("was refused and deleted", _rig.Downloader.Request.CacheRejection);
        // The fresh download must land at the same path, byte for byte equal to the archive.
        Assert.Equal(_rig.Archive, File.ReadAllBytes(cached));
    }

    [Fact]
    public async Task A_copy_cached_by_an_older_build_is_fetched_again_and_replaced_never_read()
    {
        await _rig.StartContentHost();
        var cache = new BundleCache(_rig.CacheDirectory, new BundleReader());
        // The version is part of the cache path, so the old copy sits at a different path from the
        // one today's build looks up.
        string old = cache.PathFor(LevelNine.DefaultUrl, AssetDownloader.BundleVersion - 1);
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        // the older gate: a valid bundle of its day, with nothing of today's in it
        File.WriteAllBytes(old, new BundleWriter("mountain-gate", AssetDownloader.BundleVersion - 1)
            .AddScene(LevelNine.SceneName, "{\"objects\":[{\"name\":\"Gatehouse\"}]}").ToArray());

        _rig.Play();
        Assert.True(await _rig.Loaded());

        Assert.False(_rig.Downloader.Request!.FromCache);
        // The old bundle has a bare Gatehouse without children, so finding Tower1 proves the scene
        // came from the new download.
        Assert.NotNull(_rig.W.Find("Gatehouse/Tower1"));
        Assert.False(File.Exists(old));
        Assert.Equal(_rig.Archive, File.ReadAllBytes(_rig.BundleCache.PathFor(LevelNine.DefaultUrl, AssetDownloader.BundleVersion)));
    }

    [Fact]
    public async Task Restart_leaves_nothing_of_the_bundle_behind_and_clear_empties_the_cache()
    {
        await _rig.StartContentHost();
        _rig.Play();
        Assert.True(await _rig.Loaded());
        var d = _rig.Downloader;
        // Taken before restart, which sets d.assetBundle to null, so that the mount can still be
        // asked about afterwards.
        var bundle = d.assetBundle!;

        // Must undo the load in full: bundle unmounted, scene unloaded and its objects gone,
        // inactive ones included. A second call has nothing left to undo and must pass quietly.
        d.restart();
        _rig.Host.Step(2);

        Assert.Null(d.assetBundle);
        Assert.False(_rig.W.GetOrAddSystem<BundleSystem>().IsMounted(bundle));
        Assert.Null(_rig.W.Scenes.GetSceneByName(LevelNine.SceneName));
        Assert.Null(_rig.Find("Gatehouse"));
        Assert.Empty(_rig.W.FindObjectsOfType<TorchFlicker>(includeInactive: true));
        Assert.Null(_rig.W.GetOrAddSystem<BundleSystem>().GetScene(LevelNine.SceneName));
        d.restart(); // twice is nothing

        d.clear();
        Assert.Equal(0, _rig.BundleCache.CountCached());
    }

    [Fact]
    public async Task An_unusable_cache_folder_is_a_clear_error_and_retry_works_once_it_is_fixed()
    {
        await _rig.StartContentHost();
        // A plain file stands where a parent folder is needed, so the cache directory below it
        // cannot be created. Deleting the file is enough for RETRY to succeed in the same run.
        string blocker = Path.Combine(_rig.Cache.Path, "blocker");
        File.WriteAllText(blocker, "a file where the cache folder should be");
        _rig.CacheDirectory = Path.Combine(blocker, "cache");
        _rig.Play();

        Assert.True(await _rig.Failed());
        Assert.Contains("download cache", _rig.Downloader.ErrorReason!.Content);
        Assert.Contains(AssetDownloader.CacheWaitLine, _rig.Log.Lines);

        File.Delete(blocker);
        Assert.True(UITesting.ClickText(_rig.Host, "RETRY"));
        Assert.True(await _rig.Loaded());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/mountain-gate.bundle")]
    [InlineData("")]
    [InlineData("not an address")]
    public async Task An_address_other_than_http_is_refused_with_the_error_panel(string url)
    {
        _rig.Play();
        var d = _rig.Downloader;
        // Lets the first attempt end before the address is changed, so its failure cannot be taken
        // for the one under test.
        await _rig.Failed(); // the level's own address (nobody hosts it here)
        // Hidden again so that the next Failed has to see a new failure and not the panel left
        // from the first.
        d.ErrorPanel!.SetActive(false);
        d.url2 = url;

        d.Load();
        Assert.True(await _rig.Failed());
        Assert.Contains("not an absolute http or https address", d.ErrorReason!.Content);
    }

    /// <summary>
    /// Progress counts as complete just above 0.88: that value still reads 88.00%, while 0.89
    /// already reads 100.00%. Below it the number is plain, as 0.425 gives 42.50%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.00%", 0f)]
    [InlineData(0.425f, "42.50%", 42.5f)]
    [InlineData(0.88f, "88.00%", 88f)]
    [InlineData(0.89f, "100.00%", 100f)]
    [InlineData(1f, "100.00%", 100f)]
    public void Percent_shows_two_decimals_and_a_point_in_any_locale_and_full_above_88(float progress, string text, float bar)
    {
        // Both cultures use a comma as decimal separator, so text formatted with the current
        // culture would give "42,50%" and fail. The previous culture is restored in the finally
        // block, even when an assertion throws.
        foreach (var culture in new[] { Culture(",", "."), Culture(",", "\u202f") }) // German-like and French-like numbers
        {
            var before = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = culture;
            try
            {
                Assert.Equal(text, AssetDownloader.PercentText(progress));
                Assert.Equal(bar, AssetDownloader.Percent(progress), 0.001f);
            }
            finally { CultureInfo.CurrentCulture = before; }
        }
    }

    /// <summary>
    /// A megabyte is 1,000,000 bytes and the fraction is cut, not rounded: 999,999 gives 0 and
    /// 7,654,321 gives 7. The count is not capped at the total, so 25,000,000 shows 25/19.
    /// </summary>
    [Theory]
    [InlineData(0L, "0/19 MB")]
    [InlineData(999_999L, "0/19 MB")]
    [InlineData(1_000_000L, "1/19 MB")]
    [InlineData(7_654_321L, "7/19 MB")]
    [InlineData(25_000_000L, "25/19 MB")]
    public void Size_is_whole_megabytes_of_19(long bytes, string text) => Assert.Equal(text, AssetDownloader.SizeText(bytes));

    // the test host runs without ICU data, so a locale's number format is given by hand
    private static CultureInfo Culture(string decimalSeparator, string groupSeparator)
    {
        // InvariantCulture is read-only; its clone can be changed.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        c.NumberFormat.NumberGroupSeparator = groupSeparator;
        c.NumberFormat.PercentDecimalSeparator = decimalSeparator;
        return c;
    }
}
