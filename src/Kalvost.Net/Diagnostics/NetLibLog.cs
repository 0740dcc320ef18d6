using LiteNetLib;

namespace Kalvost.Net.Diagnostics;

/// <summary>
/// Routes LiteNetLib's own diagnostics to a line sink. The library's logger is one field for the
/// whole process and writes to standard output when unset (which stalls a server whose output is
/// not drained), so every client and server installs this; warnings and errors are forwarded,
/// chatter is dropped.
/// </summary>
public sealed class NetLibLog : INetLogger
{
    private const int MaxLinesPerSecond = 10;
    private readonly Action<string> _sink;
    private readonly object _gate = new();
    private long _windowStart;
    private int _inWindow;

    private NetLibLog(Action<string> sink) => _sink = sink;

    /// <summary>Installs a logger forwarding to the sink. Later installs replace earlier ones.</summary>
    public static void Install(Action<string> sink) => NetDebug.Logger = new NetLibLog(sink);

    /// <summary>Installs a logger that drops everything, unless one is installed already.</summary>
    public static void EnsureInstalled()
    {
        if (NetDebug.Logger is null) NetDebug.Logger = new NetLibLog(static _ => { });
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level != NetLogLevel.Error && level != NetLogLevel.Warning) return;
        // The library can complain once per garbage datagram: keep a budget of its own.
        lock (_gate)
        {
            long now = Environment.TickCount64;
            if (now - _windowStart >= 1000)
            {
                _windowStart = now;
                _inWindow = 0;
            }
            if (++_inWindow > MaxLinesPerSecond) return;
        }
        string line;
        try { line = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args); }
        catch (FormatException) { line = str; }
        try { _sink("net: " + line); }
        catch (Exception) { /* a broken sink must not break the network thread */ }
    }
}
