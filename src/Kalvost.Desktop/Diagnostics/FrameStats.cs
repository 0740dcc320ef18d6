namespace Kalvost.Desktop.Diagnostics;

/// <summary>Frame times of a run and the GC collections during it, summarised on quit.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _ms = new(4096);
    private int _gcStart = -1;
    private int _gcAtThousand = -1;

    /// <summary>Frames skipped at the start (window creation, first uploads).</summary>
    public int Warmup { get; init; } = 10;

    public int Frames => _ms.Count;

    private long _draws;
    private int _drawFrames;

    /// <summary>Draw calls of a measured frame, for the report's average.</summary>
    public void AddDrawCalls(int calls)
    {
        if (_ms.Count == 0) return;
        _draws += calls;
        _drawFrames++;
    }

    public void Add(double milliseconds)
    {
        if (_ms.Count == 0 && Warmup > 0 && _skipped++ < Warmup) return;
        if (_gcStart < 0) { _gcStart = GcCount(); _bytesStart = GC.GetTotalAllocatedBytes(); _threadBytesStart = GC.GetAllocatedBytesForCurrentThread(); }
        _threadBytes = GC.GetAllocatedBytesForCurrentThread() - _threadBytesStart;
        _ms.Add(milliseconds);
        if (_ms.Count == 1000)
        {
            _gcAtThousand = GcCount() - _gcStart;
            _bytesAtThousand = GC.GetTotalAllocatedBytes() - _bytesStart;
            _threadBytesAtThousand = _threadBytes;
        }
        _bytesEnd = GC.GetTotalAllocatedBytes() - _bytesStart;
    }

    private int _skipped;
    private long _bytesStart, _bytesAtThousand = -1;
    // the frame loop's own thread: the whole-process figure also counts the in-process room server and the audio thread
    private long _threadBytesStart, _threadBytes, _threadBytesAtThousand, _bytesEnd;

    private static int GcCount() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

    public string Report()
    {
        if (_ms.Count == 0) return "fps-report: no frames measured";
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        double mean = 0;
        foreach (var v in sorted) mean += v;
        mean /= sorted.Length;
        string gc = _gcAtThousand >= 0
            ? FormattableString.Invariant($"gc-first-1000={_gcAtThousand} alloc-per-frame={_bytesAtThousand / 1000.0:F0}B")
            : FormattableString.Invariant($"gc={GcCount() - _gcStart} alloc-per-frame={(GC.GetTotalAllocatedBytes() - _bytesStart) / (double)sorted.Length:F0}B");
        // after the first thousand frames (start-up and the first scene loads), the steady figures
        if (sorted.Length > 1000)
            gc += FormattableString.Invariant($" steady-alloc-per-frame={(_bytesEnd - _bytesAtThousand) / (double)(sorted.Length - 1000):F1}B frame-thread-steady-alloc-per-frame={(_threadBytes - _threadBytesAtThousand) / (double)(sorted.Length - 1000):F1}B");
        double draws = _drawFrames > 0 ? _draws / (double)_drawFrames : 0;
        return FormattableString.Invariant($"fps-report: frames={sorted.Length} median={median:F2}ms p99={p99:F2}ms mean={mean:F2}ms max={sorted[^1]:F2}ms fps={1000 / median:F1} draw-calls={draws:F0} {gc}");
    }
}
