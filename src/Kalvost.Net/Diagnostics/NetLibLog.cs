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
    private readonly Action<string> _sink;
    private readonly object _gate = new();
    private readonly LineBudget _budget = new(10);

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
        long unreported;
        bool write;
        lock (_gate) write = _budget.TryTake(Environment.TickCount64 / 1000.0, out unreported);
        if (unreported > 0) Sink($"net: {unreported} library log lines suppressed");
        if (!write) return;
        string line;
        try { line = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args); }
        catch (FormatException) { line = str; }
        Sink("net: " + line);
    }

    private void Sink(string line)
    {
        try { _sink(line); }
        catch (Exception) { /* a broken sink must not break the network thread */ }
    }
}
