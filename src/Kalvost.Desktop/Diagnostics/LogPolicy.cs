using Kalvost.Engine.Diagnostics;

namespace Kalvost.Desktop.Diagnostics;

/// <summary>
/// Where the window's log lines go: every line to <see cref="FileName"/> in the data folder (the previous
/// run's kept as <see cref="PreviousFileName"/>), warnings and errors to standard error, and with
/// verbose on every line to standard error as well.
/// </summary>
internal sealed class LogPolicy : IDisposable
{
    public const string FileName = "kalvost.log";
    public const string PreviousFileName = "kalvost.log.1";

    private readonly TextWriter _console;
    private readonly bool _verbose;
    private StreamWriter? _file;

    private LogPolicy(TextWriter console, bool verbose)
    {
        _console = console;
        _verbose = verbose;
    }

    public string? FilePath { get; private set; }

    /// <summary>Starts the policy on the log; the lines it already holds (written while the data folder was opened) go first.</summary>
    public static LogPolicy Attach(EngineLog log, string dataDirectory, bool verbose, TextWriter console)
    {
        var policy = new LogPolicy(console, verbose);
        policy.OpenFile(dataDirectory);
        foreach (var (level, line) in log.Entries) policy.Sink(level, line);
        log.AddSink(policy.Sink);
        return policy;
    }

    private void OpenFile(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            if (File.Exists(path)) File.Move(path, Path.Combine(directory, PreviousFileName), overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the game still runs; its warnings still reach the console
            _console.WriteLine($"warning: cannot write the log file '{path}': {ex.Message}");
        }
    }

    private void Sink(LogLevel level, string line)
    {
        string text = level switch
        {
            LogLevel.Warning => "warning: " + line,
            LogLevel.Error => "error: " + line,
            _ => line,
        };
        if (_file is not null)
        {
            try { _file.WriteLine(text); }
            catch (IOException ex)
            {
                // a full disk: say so once and carry on without the file
                try { _file.Dispose(); } catch (IOException) { /* the same full disk */ }
                _file = null;
                _console.WriteLine($"warning: stopped writing the log file '{FilePath}': {ex.Message}");
            }
        }
        if (_verbose || level >= LogLevel.Warning) _console.WriteLine(text);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
