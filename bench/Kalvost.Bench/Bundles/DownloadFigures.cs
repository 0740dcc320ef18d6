/*
 * Measures bundle delivery in two parts, all inside one temporary directory that is deleted at the
 * end. The first part downloads a large bundle from a local content server and sets its speed and
 * memory against a plain copy and a bare verification. The second loads level 9 through LevelOn
 * three times: with an empty cache, with the cache that run filled, and from a throttled server
 * with another empty cache. Each LevelOn call builds its own world and downloader, so only the
 * cache directory carries over.
 */
using System.Diagnostics;
using Kalvost.ContentHost;
using Kalvost.Engine;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Prefs;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Shop;

namespace Kalvost.Bench.Bundles;

/// <summary>
/// `download [MB]`: a bundle of MB megabytes (default 19) fetched from the content host in-process
/// on loopback against a plain file copy of the same archive; verification alone; peak memory while
/// it downloads; then level 9 from scene creation to LevelOn, cold (downloaded) and warm (cached),
/// and the bytes the main thread allocates per frame while the progress panel runs (host throttled).
/// </summary>
public static class DownloadFigures
{
    public static int Run(string[] args)
    {
        // A missing, unreadable or out-of-range size falls back to 19; the cap of 399 also keeps
        // the byte count below within an int.
        int mb = args.Length > 0 && int.TryParse(args[0], out int m) && m is > 0 and < 400 ? m : 19;
        string root = Path.Combine(Path.GetTempPath(), "kalvost-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // Blocks until RunIn has ended and disposed its servers and downloader, so the directory
        // is deleted only after that.
        try { return RunIn(root, mb).GetAwaiter().GetResult(); }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static async Task<int> RunIn(string root, int mb)
    {
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        // Random bytes hardly compress, so the archive stays close to mb megabytes.
        var noise = new byte[mb * 1_000_000];
        new Random(5).NextBytes(noise);
        var archive = new BundleWriter("big", 1).AddScene("Big", "{\"objects\":[]}").Add("textures/noise.bin", noise).ToArray();
        string source = Path.Combine(content, "big.bundle");
        await File.WriteAllBytesAsync(source, archive);
        double size = archive.Length / 1e6;

        var copy = Stopwatch.StartNew();
        File.Copy(source, Path.Combine(root, "copy.bin"));
        copy.Stop();
        var verify = Stopwatch.StartNew();
        new BundleReader().ReadFile(source);
        verify.Stop();

        await using var server = await ContentServer.StartAsync(new ContentHostOptions { ContentDirectory = content });
        // Taken after the server has started, with garbage collected, so the peaks below show
        // growth from the download on.
        long baseline = GC.GetTotalMemory(forceFullCollection: true);
        long baseSet = Environment.WorkingSet;
        using var downloader = new BundleDownloader(new BundleCache(Path.Combine(root, "cache")), new BundleDownloadOptions { NetworkProbe = () => true });
        var fetch = Stopwatch.StartNew();
        var request = downloader.Fetch(server.Url("big.bundle"), 1);
        long peakHeap = 0, peakSet = 0, peakHeapBody = 0;
        // Polls about every 2 ms, so a shorter memory peak can be missed and the fetch time can
        // run over by one wait.
        while (!request.IsDone)
        {
            long heap = GC.GetTotalMemory(false) - baseline;
            peakHeap = Math.Max(peakHeap, heap);
            // Stops counting once the whole body has arrived, which separates the download's own
            // memory from that of reading the verified bundle.
            if (request.DownloadedBytes < archive.Length) peakHeapBody = Math.Max(peakHeapBody, heap);
            peakSet = Math.Max(peakSet, Environment.WorkingSet - baseSet);
            await Task.Delay(2);
        }
        fetch.Stop();
        if (!request.Succeeded) { Console.Error.WriteLine(request.Error!.Message); return 1; }
        Console.WriteLine($"bundle {size:0.0} MB: file copy {size / copy.Elapsed.TotalSeconds:0} MB/s; download + SHA-256 verify + cache {size / fetch.Elapsed.TotalSeconds:0} MB/s ({fetch.Elapsed.TotalMilliseconds:0} ms); verify alone {size / verify.Elapsed.TotalSeconds:0} MB/s");
        Console.WriteLine($"memory while downloading: managed heap +{peakHeapBody / 1e6:0.0} MB during the body, +{peakHeap / 1e6:0.0} MB peak with the verified bundle read; working set +{peakSet / 1e6:0.0} MB");

        // level 9, cold then warm
        string levelContent = Path.Combine(root, "level");
        LevelBundles.Export(9, levelContent);
        string cache = Path.Combine(root, "level-cache");
        await using var host = await ContentServer.StartAsync(new ContentHostOptions { ContentDirectory = levelContent });
        // The order matters: both passes use the same cache directory, and the cold one fills it
        // for the warm one.
        foreach (var label in new[] { "cold", "warm" })
        {
            var (ms, frames, _) = await LevelOn(host.Url(""), cache, measureAlloc: false);
            Console.WriteLine($"level 9 {label}: scene creation to LevelOn {ms:0} ms wall, {frames} frames of 1/60 s (LevelOn comes 1 s after the loading screen goes off)");
        }
        // At 2,000 bytes a second the panel stays up long enough to sample many frames, and the
        // new cache directory forces a real download.
        await using var slow = await ContentServer.StartAsync(new ContentHostOptions { ContentDirectory = levelContent, ThrottleBytesPerSecond = 2000 });
        var (_, panelFrames, bytesPerFrame) = await LevelOn(slow.Url(""), Path.Combine(root, "slow-cache"), measureAlloc: true);
        Console.WriteLine($"progress panel: {bytesPerFrame:0} B allocated per frame on the main thread over {panelFrames} frames of download");
        return 0;
    }

    /// <summary>
    /// Frames holds all steps taken, or only the sampled panel frames when measureAlloc is set.
    /// </summary>
    private static async Task<(double Ms, int Frames, double BytesPerFrame)> LevelOn(string baseAddress, string cache, bool measureAlloc)
    {
        var log = new EngineLog();
        var h = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        KalvostGame.Configure(h.World);
        var bundles = h.World.GetOrAddSystem<BundleSystem>();
        using var downloader = new BundleDownloader(new BundleCache(cache), new BundleDownloadOptions { NetworkProbe = () => true });
        bundles.Downloader = downloader;
        h.World.GetOrAddSystem<LocalContent>().Host = () => baseAddress;
        // Starts after the world is configured, so the time covers the scene load and what
        // follows.
        var clock = Stopwatch.StartNew();
        h.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(9));
        // The scene's AssetDownloader is looked up right after this step, so the step has to come
        // first.
        h.Step();
        var d = h.World.FindObjectOfType<AssetDownloader>()!;
        int frames = 0, panelFrames = 0;
        long allocated = 0;
        // The 60 s limit ends the wait even if levelObjects never turns active, and the figures so
        // far are still returned.
        while (!d.levelObjects!.ActiveSelf && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Read before the step, so the frame in which the request finishes still counts as a
            // panel frame.
            bool panel = d.LoadingProgressPanel!.ActiveSelf && d.Request is { IsDone: false };
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Step();
            // Skips the first eleven steps as warm-up. No await lies between the two readings, so
            // both come from the same thread, and what other threads allocate is left out.
            if (measureAlloc && panel && frames > 10) { allocated += GC.GetAllocatedBytesForCurrentThread() - before; panelFrames++; }
            frames++;
            // Yielding adds no fixed wait to the wall time being measured; the allocation run can
            // afford a delay, since its time is not reported.
            if (!measureAlloc) await Task.Yield();
            else await Task.Delay(1);
        }
        // With no panel frame sampled the average is 0, which avoids a division by zero.
        return (clock.Elapsed.TotalMilliseconds, measureAlloc ? panelFrames : frames, panelFrames == 0 ? 0 : (double)allocated / panelFrames);
    }
}
