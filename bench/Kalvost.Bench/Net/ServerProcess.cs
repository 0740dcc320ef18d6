/*
 * Starts the server as a child process and talks to it over its standard streams. The constructor
 * builds the command line, starts the process and blocks until the server prints the port it
 * listens on. After that, standard output carries only replies that Stats reads, one line for each
 * request, so calls to Stats must not overlap. Standard error is read in the background into a
 * queue, which the log queries look through. Dispose asks the server to quit and kills it if it
 * lingers.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kalvost.Bench.Net;

/// <summary>The dedicated server run as its own process, so its CPU time is measured alone.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by the background reader of standard error while callers search it, hence a
    /// concurrent queue.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();

    /// <summary>Lines of the server's log (standard error) that contain the fragment.</summary>
    public int CountLines(string fragment) => _lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public ServerProcess(int sockets = 1, int stateFlushMs = 0, int stateWakeUs = 500, string? cpus = null,
        bool exemptLoopback = true, IReadOnlyList<string>? extraArgs = null)
    {
        // The server's assembly is expected beside the benchmark's own.
        string dll = Path.Combine(AppContext.BaseDirectory, "Kalvost.Server.dll");
        // --server-cpus: the server runs on cores of its own (taskset), as it would on its own host
        var psi = new ProcessStartInfo(cpus is null ? "dotnet" : "taskset")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Gives "taskset -c cpus dotnet dll ...". taskset replaces itself with dotnet, so the
        // process id is still the server's, which PeakResidentBytes relies on.
        if (cpus is not null)
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(cpus);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(dll);
        // Port 0 lets the system pick a free port; the real number comes back in the line parsed
        // below.
        psi.ArgumentList.Add("--port");
        psi.ArgumentList.Add("0");
        psi.ArgumentList.Add("--max-connections");
        psi.ArgumentList.Add("20000");
        // every benchmark client runs on this machine
        if (exemptLoopback) psi.ArgumentList.Add("--exempt-loopback");
        foreach (string a in extraArgs ?? []) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--sockets");
        psi.ArgumentList.Add(sockets.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--state-flush-ms");
        psi.ArgumentList.Add(stateFlushMs.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--state-wake-us");
        psi.ArgumentList.Add(stateWakeUs.ToString(CultureInfo.InvariantCulture));
        // Turns server GC off for the child, whatever the parent's environment says.
        psi.Environment["DOTNET_gcServer"] = "0";
        _process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the server");
        _process.ErrorDataReceived += (_, e) =>
        {
            // A null marks the end of the stream, not a line.
            if (e.Data is null) return;
            ErrorLines++;
            _lines.Enqueue(e.Data);
        };
        // Must begin before the blocking read below: a server that filled the error pipe with
        // nobody reading it would stall and never print its port.
        _process.BeginErrorReadLine();
        string? line;
        // Lines before the port announcement are skipped. The loop ends without a port only when
        // standard output closes.
        while ((line = _process.StandardOutput.ReadLine()) is not null)
        {
            const string prefix = "listening on UDP port ";
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                Port = int.Parse(line[prefix.Length..], CultureInfo.InvariantCulture);
                return;
            }
        }
        throw new InvalidOperationException("the server exited before listening");
    }

    public int Port { get; }
    public int ErrorLines { get; private set; }
    public bool HasExited => _process.HasExited;
    public string LastLine => _lines.LastOrDefault() ?? "";

    /// <summary>The server's peak resident memory since it started (Linux: VmHWM), or -1 where unknown.</summary>
    public long PeakResidentBytes()
    {
        try
        {
            // The value is in kB: "VmHWM: 2048 kB" gives 2048 * 1024 = 2097152 bytes. Where there
            // is no /proc, opening the file throws an IOException and the method returns -1.
            foreach (string line in File.ReadLines($"/proc/{_process.Id}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException) { }
        return -1;
    }

    /// <summary>The server's counters: packets_in, bytes_in, packets_out, bytes_out, gc0.., allocated, cpu_ms.</summary>
    public Dictionary<string, double> Stats()
    {
        // The flush sends the request before the read below blocks on its answer.
        _process.StandardInput.WriteLine("stats");
        _process.StandardInput.Flush();
        string line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("server gone");
        var result = new Dictionary<string, double>();
        // The first word of the reply is dropped and the rest are name=value pairs, so
        // "cpu_ms=12.5" becomes the entry cpu_ms with 12.5.
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1))
        {
            var kv = part.Split('=');
            result[kv[0]] = double.Parse(kv[1], CultureInfo.InvariantCulture);
        }
        return result;
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.WriteLine("quit");
            _process.StandardInput.Flush();
            // The server gets 3 seconds to leave by itself before it is killed.
            if (!_process.WaitForExit(3000)) _process.Kill();
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
