using System.Runtime.InteropServices;

namespace Kalvost.Server;

/// <summary>
/// Sleeps shorter than a millisecond where the system allows it (Linux: clock_nanosleep, about 50 µs
/// of slack); elsewhere a wait of one millisecond on the given signal.
/// </summary>
internal static class ShortSleep
{
    private const int ClockMonotonic = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Sleeps about <paramref name="microseconds"/>; returns true when <paramref name="stop"/> was set.</summary>
    public static bool Sleep(long microseconds, ManualResetEventSlim stop)
    {
        if (microseconds <= 0) return stop.IsSet;
        if (!OperatingSystem.IsLinux() || microseconds >= 1000) return stop.Wait((int)Math.Max(1, microseconds / 1000));
        var ts = new TimeSpec { Seconds = 0, Nanoseconds = microseconds * 1000 };
        var rest = default(TimeSpec);
        _ = ClockNanosleep(ClockMonotonic, 0, ref ts, ref rest);
        return stop.IsSet;
    }

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    private static extern int ClockNanosleep(int clock, int flags, ref TimeSpec request, ref TimeSpec remain);
}
