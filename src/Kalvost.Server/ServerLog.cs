using Kalvost.Net.Diagnostics;

namespace Kalvost.Server;

/// <summary>
/// Thread-safe line sink for the server. Bounded: past <see cref="MaxLinesPerSecond"/> lines in one
/// second, further lines are counted, and once the second is over one summary line says how many
/// were left out (written with the next line, or by <see cref="Flush"/> when none comes), so a flood
/// of bad packets cannot flood the log and a burst cannot hide in it either.
/// </summary>
public sealed class ServerLog
{
    private readonly Action<string> _sink;
    private readonly Func<double> _time;
    private readonly object _gate = new();
    // The sink sees one line at a time even though several server threads log.
    private readonly object _sinkGate = new();
    private readonly LineBudget _budget;

    /// <summary>The budget's windows run on <paramref name="time"/> in seconds; null uses real elapsed time, even when the server runs on a manual clock.</summary>
    public ServerLog(Action<string> sink, int maxLinesPerSecond = 20, Func<double>? time = null)
    {
        _sink = sink;
        _time = time ?? (static () => Environment.TickCount64 / 1000.0);
        _budget = new LineBudget(maxLinesPerSecond);
    }

    public int MaxLinesPerSecond => _budget.MaxLines;

    public long SuppressedLines { get { lock (_gate) return _budget.Suppressed; } }

    public void Write(string line)
    {
        long unreported;
        bool write;
        lock (_gate) write = _budget.TryTake(_time(), out unreported);
        if (unreported > 0) Sink(Summary(unreported));
        if (write) Sink(line);
    }

    /// <summary>Writes the summary of a budget window that has ended, if lines were left out in it; called periodically.</summary>
    public void Flush(bool all = false)
    {
        long n;
        lock (_gate) n = all ? _budget.TakeAll() : _budget.TakeEnded(_time());
        if (n > 0) Sink(Summary(n));
    }

    private string Summary(long n) => $"server: {n} log lines suppressed ({SuppressedLines} since start)";

    /// <summary>Writes outside the line budget (for sources that keep a budget of their own), still one line at a time.</summary>
    public void WriteUnbudgeted(string line) => Sink(line);

    private void Sink(string line)
    {
        lock (_sinkGate)
        {
            try { _sink(line); }
            catch (Exception) { /* a broken sink must not take the server down */ }
        }
    }
}
