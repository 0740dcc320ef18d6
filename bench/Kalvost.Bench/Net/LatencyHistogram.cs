/*
 * Counts latencies in equal buckets and reads quantiles back by walking them from the lowest up,
 * so a result is only as fine as one bucket.
 */
namespace Kalvost.Bench.Net;

/// <summary>Fixed-bucket latency histogram (10 µs buckets up to 200 ms): recording allocates nothing.</summary>
public sealed class LatencyHistogram
{
    private const double BucketSeconds = 10e-6;
    private readonly long[] _buckets = new long[20_000];

    public long Count { get; private set; }

    public void Add(double seconds)
    {
        int i = (int)(seconds / BucketSeconds);
        if (i < 0) i = 0;
        // Anything of 200 ms or more lands in the last bucket, so higher quantiles top out at
        // 199.995 ms.
        if (i >= _buckets.Length) i = _buckets.Length - 1;
        _buckets[i]++;
        Count++;
    }

    public void Reset()
    {
        Array.Clear(_buckets);
        Count = 0;
    }

    public void AddTo(LatencyHistogram total)
    {
        for (int i = 0; i < _buckets.Length; i++) total._buckets[i] += _buckets[i];
        total.Count += Count;
    }

    /// <summary>Latency at the given quantile, in milliseconds (bucket midpoint).</summary>
    public double QuantileMs(double q)
    {
        if (Count == 0) return double.NaN;
        // The rank of the wanted sample: with 200 samples, 0.99 looks for the 198th. If that falls
        // in bucket 12, the answer is 0.125 ms.
        long target = (long)Math.Ceiling(q * Count);
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= target) return (i + 0.5) * BucketSeconds * 1000;
        }
        return _buckets.Length * BucketSeconds * 1000;
    }
}
