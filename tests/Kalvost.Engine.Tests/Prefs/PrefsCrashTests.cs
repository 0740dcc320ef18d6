/*
 * Each run starts a probe process on the shared directory, waits for its ready line, kills it
 * after a random delay and opens a store on whatever is left. The snapshot number ties the runs
 * together: the next probe must report the last one checked, and the number may stay or rise but
 * not fall. That number also fixes the whole content of a snapshot, so a mixture of two saves
 * would show up.
 */
using System.Diagnostics;
using System.Globalization;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Prefs;
using Xunit.Abstractions;

namespace Kalvost.Engine.Tests.Prefs;

/// <summary>
/// Kills a child process that saves preferences in a tight loop, many times at random moments, and
/// checks after every kill that the file on disk is one complete snapshot, never a damaged one.
/// </summary>
public sealed class PrefsCrashTests : IDisposable
{
    /// <summary>
    /// Passed to the probe as an argument as well as used in the check, so the number of keys per
    /// snapshot follows the same modulus on both sides.
    /// </summary>
    private const int Modulus = 97;
    private const int Kills = 40;
    private const double MaxKillDelayMs = 8.0;

    private readonly TempDirectory _dir = new();
    private readonly ITestOutputHelper _output;

    public PrefsCrashTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task A_killed_save_leaves_either_the_old_or_the_new_complete_file()
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "probe", "Kalvost.PrefsCrashProbe.dll");
        Assert.True(File.Exists(probe), $"The crash probe was not built next to the tests: {probe} is missing.");

        string prefs = _dir.File(FilePreferenceStore.DefaultFileName);
        // The fixed seed repeats the same delays in each test run, though where a kill lands
        // within a save still varies.
        var random = new Random(20261223);
        int lastCount = 0;
        int tempFilesSeen = 0;

        for (int run = 0; run < Kills; run++)
        {
            using var process = StartProbe(probe);
            try
            {
                // Waiting for this line keeps process start-up out of the delay, and the timeout
                // turns a hung probe into a failure.
                string? ready = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                // The probe loaded exactly the snapshot this test last checked.
                Assert.Equal("ready " + lastCount.ToString(CultureInfo.InvariantCulture), ready);

                SpinFor(random.NextDouble() * MaxKillDelayMs);
            }
            finally
            {
                // Runs even when the check above fails, so no probe is left behind. Kill does not
                // wait for the process to end; WaitForExit does, and only then is the directory
                // free of a writer.
                process.Kill();
                process.WaitForExit();
            }

            // Must come before the store is opened, because opening removes a leftover temporary
            // file.
            if (File.Exists(prefs + ".tmp")) tempFilesSeen++;
            var log = new EngineLog();
            var store = new FilePreferenceStore(_dir.Path, log);
            Assert.Empty(log.Lines);

            int count = store.GetInt("count");
            Assert.True(count >= lastCount, $"run {run}: the file went back from snapshot {lastCount} to {count}");
            AssertCompleteSnapshot(store, count, run);
            lastCount = count;
        }

        // Without this, a run in which each kill came before the first save would pass without
        // testing anything.
        Assert.True(lastCount > 0, "the probe never completed a save");
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
        _output.WriteLine($"{Kills} kills, last snapshot {lastCount}, killed mid-save (temp file present) {tempFilesSeen} times.");
    }

    private Process StartProbe(string probe)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(_dir.Path);
        info.ArgumentList.Add(Modulus.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add("30");
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the probe");
    }

    // Sub-millisecond kill moments land inside a save far more often than timer-based delays.
    private static void SpinFor(double milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMilliseconds < milliseconds) Thread.SpinWait(20);
    }

    private static void AssertCompleteSnapshot(FilePreferenceStore store, int n, int run)
    {
        // No save has completed yet, so "count" reads as its default 0 and the store must be
        // empty.
        if (n == 0)
        {
            Assert.Equal(0, store.Count);
            return;
        }
        // Snapshot 100 has 1 + 100 % 97 = 4 numbered keys, k0 to k3; with "count", "half" and
        // "text" that makes 7 entries.
        int keys = 1 + n % Modulus;
        Assert.True(store.Count == keys + 3, $"run {run}: snapshot {n} has {store.Count} entries, expected {keys + 3}");
        for (int j = 0; j < keys; j++)
            Assert.True(store.GetInt(PrefKey.Compose("k", j), -1) == n, $"run {run}: k{j} is not {n} in snapshot {n}");
        Assert.Equal(n * 0.5f, store.GetFloat("half", -1f));
        Assert.Equal("snapshot " + n.ToString(CultureInfo.InvariantCulture), store.GetString("text"));
    }
}
