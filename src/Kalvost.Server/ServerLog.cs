namespace Kalvost.Server;

/// <summary>
/// Thread-safe line sink for the server. Bounded: past <see cref="MaxLinesPerSecond"/> lines in one
/// second, further lines are counted and reported as one summary line, so a flood of bad packets
/// cannot flood the log.
/// </summary>
public sealed class ServerLog
{
    private readonly Action<string> _sink;
    private readonly object _gate = new();
    // The sink sees one line at a time even though several server threads log.
    private readonly object _sinkGate = new();
    private double _windowStart = double.NegativeInfinity;
    private int _inWindow;
    private long _suppressed;

    public ServerLog(Action<string> sink, int maxLinesPerSecond = 20)
    {
        _sink = sink;
        MaxLinesPerSecond = maxLinesPerSecond;
    }

    public int MaxLinesPerSecond { get; }

    public long SuppressedLines { get { lock (_gate) return _suppressed; } }

    public void Write(string line)
    {
        string? summary = null;
        lock (_gate)
        {
            // real elapsed time, even when the server runs on a manual clock
            double now = Environment.TickCount64 / 1000.0;
            if (now - _windowStart >= 1.0)
            {
                if (_suppressed > 0 && _inWindow >= MaxLinesPerSecond) summary = $"server: {_suppressed} log lines suppressed so far";
                _windowStart = now;
                _inWindow = 0;
            }
            if (_inWindow >= MaxLinesPerSecond)
            {
                _suppressed++;
                return;
            }
            _inWindow++;
        }
        lock (_sinkGate)
        {
            try
            {
                if (summary is not null) _sink(summary);
                _sink(line);
            }
            catch (Exception)
            {
                // a broken sink must not take the server down
            }
        }
    }

    /// <summary>Writes outside the line budget (for sources that keep a budget of their own), still one line at a time.</summary>
    public void WriteUnbudgeted(string line)
    {
        lock (_sinkGate)
        {
            try { _sink(line); }
            catch (Exception) { /* a broken sink must not take the server down */ }
        }
    }
}
