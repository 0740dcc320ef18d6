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

    public void Add(double milliseconds)
    {
        if (_ms.Count == 0 && Warmup > 0 && _skipped++ < Warmup) return;
        if (_gcStart < 0) _gcStart = GcCount();
        _ms.Add(milliseconds);
        if (_ms.Count == 1000) _gcAtThousand = GcCount() - _gcStart;
    }

    private int _skipped;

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
        string gc = _gcAtThousand >= 0 ? $"gc-first-1000={_gcAtThousand}" : $"gc={GcCount() - _gcStart}";
        return FormattableString.Invariant($"fps-report: frames={sorted.Length} median={median:F2}ms p99={p99:F2}ms mean={mean:F2}ms max={sorted[^1]:F2}ms fps={1000 / median:F1} {gc}");
    }
}
