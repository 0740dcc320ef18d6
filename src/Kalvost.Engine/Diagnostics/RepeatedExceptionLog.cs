using System.Reflection;

namespace Kalvost.Engine.Diagnostics;

/// <summary>
/// Logs an exception from one source with its stack the first time, then its repeats (same source,
/// place, type, message and throwing method) as one count line per second of real time, so a
/// callback that throws every frame cannot flood the log.
/// </summary>
internal sealed class RepeatedExceptionLog
{
    public const double SummarySeconds = 1.0;

    /// <summary>A repeat after this much quiet is logged with its stack again.</summary>
    public const double ForgetSeconds = 30.0;

    /// <summary>Faults remembered at once; past it the one quiet longest is forgotten.</summary>
    public const int MaxTracked = 256;

    private readonly EngineLog _log;
    private readonly List<Fault> _faults = new();

    public RepeatedExceptionLog(EngineLog log) => _log = log;

    /// <summary>Faults being tracked now (for tests and diagnostics).</summary>
    public int TrackedCount => _faults.Count;

    /// <summary>
    /// Reports an exception thrown by <paramref name="source"/> at <paramref name="place"/> (a text
    /// such as "Enemy.Update on 'Troll'"), <paramref name="now"/> being real time in seconds.
    /// </summary>
    public void Report(object? source, string place, Exception ex, double now)
    {
        var type = ex.GetType();
        string message = ex.Message;
        var site = ex.TargetSite;
        for (int i = 0; i < _faults.Count; i++)
        {
            var f = _faults[i];
            if (!ReferenceEquals(f.Source, source) || f.Type != type || f.Site != site
                || !string.Equals(f.Place, place, StringComparison.Ordinal)
                || !string.Equals(f.Message, message, StringComparison.Ordinal)) continue;
            if (f.Repeats == 0) f.WindowStart = now;
            f.Repeats++;
            f.LastSeen = now;
            return;
        }
        _log.Error($"Exception in {place}: {ex}");
        if (_faults.Count >= MaxTracked) ForgetQuietest();
        _faults.Add(new Fault(source, place, type, message, site) { WindowStart = now, LastSeen = now });
    }

    /// <summary>Writes the count lines that came due and forgets faults long quiet; once per frame.</summary>
    public void Tick(double now)
    {
        for (int i = _faults.Count - 1; i >= 0; i--)
        {
            var f = _faults[i];
            if (f.Repeats > 0)
            {
                if (now - f.WindowStart < SummarySeconds) continue;
                _log.Error($"Exception in {f.Place} repeated {f.Repeats} times in the last second: {f.Type.Name}: {f.Message}");
                f.Repeats = 0;
            }
            else if (now - f.LastSeen >= ForgetSeconds) _faults.RemoveAt(i);
        }
    }

    private void ForgetQuietest()
    {
        int oldest = 0;
        for (int i = 1; i < _faults.Count; i++)
            if (_faults[i].LastSeen < _faults[oldest].LastSeen) oldest = i;
        _faults.RemoveAt(oldest);
    }

    private sealed class Fault(object? source, string place, Type type, string message, MethodBase? site)
    {
        public object? Source { get; } = source;
        public string Place { get; } = place;
        public Type Type { get; } = type;
        public string Message { get; } = message;
        public MethodBase? Site { get; } = site;
        public double WindowStart { get; set; }
        public double LastSeen { get; set; }
        public int Repeats { get; set; }
    }
}
