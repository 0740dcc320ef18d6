namespace Kalvost.Engine.Diagnostics;

/// <summary>
/// The engine's log: plain text lines, each with a <see cref="LogLevel"/>. Keeps the most recent lines in
/// memory (so tests can read what was logged) and forwards every line to the attached sinks, which decide
/// what to show. <see cref="Write(string)"/> is information, except the lines that report a caught exception
/// (they all start "Exception in "), which are errors; <see cref="Warn"/> and <see cref="Error"/> say it outright.
/// </summary>
public sealed class EngineLog
{
    private readonly string[] _ring;
    private readonly LogLevel[] _levels;
    private int _start;
    private int _count;
    private readonly List<Action<LogLevel, string>> _sinks = new();
    private readonly List<Action<string>> _plainSinks = new();
    private HashSet<string>? _onceKeys;

    public EngineLog(int capacity = 4096)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity));
        _ring = new string[capacity];
        _levels = new LogLevel[capacity];
    }

    /// <summary>Total number of lines written since creation (including ones dropped from memory).</summary>
    public long TotalLines { get; private set; }

    public const string ExceptionPrefix = "Exception in ";

    public void Write(string line) => Write(LevelOf(line), line);

    public void Warn(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>The level <see cref="Write(string)"/> gives a line.</summary>
    public static LogLevel LevelOf(string? line)
        => line is not null && line.StartsWith(ExceptionPrefix, StringComparison.Ordinal) ? LogLevel.Error : LogLevel.Info;

    public void Write(LogLevel level, string line)
    {
        line ??= string.Empty;
        int slot = (_start + _count) % _ring.Length;
        _ring[slot] = line;
        _levels[slot] = level;
        if (_count < _ring.Length) _count++;
        else _start = (_start + 1) % _ring.Length;
        TotalLines++;
        for (int i = 0; i < _sinks.Count; i++)
        {
            try { _sinks[i](level, line); }
            catch (Exception) { /* a broken sink must not break the game */ }
        }
        for (int i = 0; i < _plainSinks.Count; i++)
        {
            try { _plainSinks[i](line); }
            catch (Exception) { /* a broken sink must not break the game */ }
        }
    }

    /// <summary>Writes the line only the first time this key is seen.</summary>
    public void WriteOnce(string key, string line)
    {
        _onceKeys ??= new HashSet<string>(StringComparer.Ordinal);
        if (_onceKeys.Add(key)) Write(line);
    }

    public void AddSink(Action<string> sink) => _plainSinks.Add(sink);

    public void RemoveSink(Action<string> sink) => _plainSinks.Remove(sink);

    public void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);

    public void RemoveSink(Action<LogLevel, string> sink) => _sinks.Remove(sink);

    /// <summary>Writes every line to standard error as well.</summary>
    public void AddStandardErrorSink() => AddSink(static l => Console.Error.WriteLine(l));

    /// <summary>The lines still held in memory, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var copy = new string[_count];
            for (int i = 0; i < _count; i++) copy[i] = _ring[(_start + i) % _ring.Length];
            return copy;
        }
    }

    /// <summary>The lines still held in memory with their levels, oldest first (for a sink attached late).</summary>
    public IReadOnlyList<(LogLevel Level, string Line)> Entries
    {
        get
        {
            var copy = new (LogLevel, string)[_count];
            for (int i = 0; i < _count; i++)
            {
                int slot = (_start + i) % _ring.Length;
                copy[i] = (_levels[slot], _ring[slot]);
            }
            return copy;
        }
    }

    public bool Contains(string fragment)
    {
        for (int i = 0; i < _count; i++)
            if (_ring[(_start + i) % _ring.Length].Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string fragment)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (_ring[(_start + i) % _ring.Length].Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }
}
