using System.Globalization;
using System.Runtime.InteropServices;

namespace Kalvost.Bench.Net;

/// <summary>
/// Core sets for the load run, so the server, the probe room and the load generator do not take
/// each other's cores. A thread's set is inherited by the threads it starts (Linux).
/// </summary>
internal static class CoreSets
{
    /// <summary>Parses "0-3" or "0,2,4-5" into a mask of this machine's cores.</summary>
    public static ulong Parse(string cpus, string flag)
    {
        ulong mask = 0;
        foreach (var part in cpus.Split(','))
        {
            var ends = part.Split('-');
            if (ends.Length > 2
                || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                || !int.TryParse(ends[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int to)
                || to < from || to >= Math.Min(64, Environment.ProcessorCount))
                throw new ArgumentException($"{flag}: no cores \"{part}\" here ({Environment.ProcessorCount} cores)");
            for (int c = from; c <= to; c++) mask |= 1UL << c;
        }
        return mask;
    }

    public static ulong All => Environment.ProcessorCount >= 64 ? ulong.MaxValue : (1UL << Environment.ProcessorCount) - 1;

    /// <summary>Moves the calling thread (and what it starts afterwards) onto the given cores.</summary>
    public static void PinCurrentThread(ulong mask)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("core sets need Linux");
        if (SchedSetAffinity(0, sizeof(ulong), ref mask) != 0)
            throw new InvalidOperationException($"sched_setaffinity failed ({Marshal.GetLastPInvokeError()})");
    }

    [DllImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static extern int SchedSetAffinity(int pid, nint size, ref ulong mask);
}
