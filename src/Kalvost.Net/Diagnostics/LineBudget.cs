namespace Kalvost.Net.Diagnostics;

/// <summary>
/// A log line budget: at most <see cref="MaxLines"/> lines per window of <see cref="WindowSeconds"/>.
/// Lines past it are counted, and the count of a window is handed out once that window is over, so
/// its owner can write one line saying how many were left out. Not thread-safe: owners lock.
/// </summary>
public sealed class LineBudget
{
    private double _windowStart = double.NegativeInfinity;
    private int _inWindow;
    private long _pending;

    public LineBudget(int maxLines, double windowSeconds = 1.0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLines, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(windowSeconds, 0);
        MaxLines = maxLines;
        WindowSeconds = windowSeconds;
    }

    public int MaxLines { get; }
    public double WindowSeconds { get; }

    /// <summary>Lines left out since the budget was made.</summary>
    public long Suppressed { get; private set; }

    /// <summary>Lines left out that no summary has reported yet.</summary>
    public long Pending => _pending;

    /// <summary>
    /// Whether a line may be written now. <paramref name="unreported"/> is the number of lines left
    /// out in a window that has just ended (0 when none): report them before the line.
    /// </summary>
    public bool TryTake(double now, out long unreported)
    {
        unreported = Roll(now);
        if (_inWindow >= MaxLines)
        {
            _pending++;
            Suppressed++;
            return false;
        }
        _inWindow++;
        return true;
    }

    /// <summary>Lines left out in a window that has ended and not been reported yet (0 when none); for periodic flushes.</summary>
    public long TakeEnded(double now) => Roll(now);

    /// <summary>Every unreported line, whether or not its window has ended (on shutdown).</summary>
    public long TakeAll()
    {
        long n = _pending;
        _pending = 0;
        return n;
    }

    private long Roll(double now)
    {
        if (now - _windowStart < WindowSeconds) return 0;
        _windowStart = now;
        _inWindow = 0;
        long n = _pending;
        _pending = 0;
        return n;
    }
}
