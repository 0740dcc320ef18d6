using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Kalvost.Bench.Core;

/// <summary>
/// Names what a run allocates: the runtime reports one sample per ~100 KB allocated with the type
/// that crossed the mark, so over many windows the counts show where steady-state bytes come from.
/// Events arrive late, so samples are kept with their time and thread and matched against the
/// windows afterwards.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentQueue<(DateTime At, long Thread, string Type)> _samples = new();
    private readonly List<(DateTime From, DateTime To)> _windows = new();
    private DateTime _from;
    private long _thread = -1;

    /// <summary>Opens a window over what the calling thread allocates from now on.</summary>
    public void Start()
    {
        _thread = OperatingSystem.IsLinux() ? gettid() : -1;
        _from = DateTime.UtcNow;
    }

    public void Stop() => _windows.Add((_from, DateTime.UtcNow));

    [DllImport("libc")]
    private static extern int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = i >= 0 && e.Payload?[i] is string s ? s : "?";
        _samples.Enqueue((e.TimeStamp.ToUniversalTime(), e.OSThreadId, type));
    }

    /// <summary>Types sampled inside the windows on the measured thread, most frequent first.</summary>
    public void Print(TextWriter to)
    {
        Thread.Sleep(1500); // let late events arrive
        var counts = new Dictionary<string, int>();
        foreach (var (at, thread, type) in _samples)
        {
            if (_thread >= 0 && thread != _thread) continue;
            if (!_windows.Any(w => at >= w.From && at <= w.To)) continue;
            counts[type] = counts.GetValueOrDefault(type) + 1;
        }
        if (counts.Count == 0) { to.WriteLine("  no allocation samples in the windows (under ~100 KB allocated)"); return; }
        foreach (var (type, n) in counts.OrderByDescending(p => p.Value).Take(15))
            to.WriteLine($"  {n,5} × ~100 KB  {type}");
    }
}
