using System.Diagnostics;
using System.Globalization;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Prefs;

namespace Kalvost.PrefsCrashProbe;

/// <summary>
/// Saves snapshot after snapshot of preferences as fast as it can, so a test can kill it at random
/// moments and check the file on disk. Snapshot n holds "count" = n, "k0".."k{m-1}" = n with
/// m = 1 + n % modulus, "half" = n / 2 and "text" = "snapshot n", and nothing else.
/// Usage: probe DATA_DIR MODULUS MAX_SECONDS. Prints "ready N" (N the snapshot it loaded) after its first save.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3
            || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int modulus) || modulus < 1
            || !double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double maxSeconds))
        {
            Console.Error.WriteLine("usage: Kalvost.PrefsCrashProbe DATA_DIR MODULUS MAX_SECONDS");
            return 64;
        }

        var log = new EngineLog();
        log.AddStandardErrorSink();
        var store = new FilePreferenceStore(args[0], log);
        int loaded = store.GetInt("count");
        int n = loaded;

        // Safety net: a probe whose test died must not run forever.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            n++;
            store.DeleteAll();
            store.SetInt("count", n);
            int keys = 1 + n % modulus;
            for (int j = 0; j < keys; j++) store.SetInt(PrefKey.Compose("k", j), n);
            store.SetFloat("half", n * 0.5f);
            store.SetString("text", "snapshot " + n.ToString(CultureInfo.InvariantCulture));
            store.Flush();
            if (store.LastSaveError is not null) return 2;
            if (n == loaded + 1)
            {
                // Announced after the first save, which pays for JIT, so kills land among warm saves.
                Console.Out.WriteLine("ready " + loaded.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
        return 0;
    }
}
