/*
 * Parses the command line into ServerSettings, starts a RoomServer and then blocks the main thread
 * on one event until the process should stop. That event is set by the console cancel key, by
 * process exit, or by "quit" read on a background thread from redirected standard input. The exit
 * code is 2 for bad arguments, 1 when the start throws InvalidOperationException and 0 for help or
 * a normal stop. Errors and server log lines go to standard error, which keeps them out of the
 * "listening" and "stats" lines on standard output.
 */
namespace Kalvost.Server;

/// <summary>Dedicated server entry point: `dotnet run --project src/Kalvost.Server -- --port 5055`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!ServerCommandLine.TryParse(args, out var options, out string? error))
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(ServerCommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(ServerCommandLine.Usage);
            return 0;
        }
        // The budget is widened to long before the shift, so 4096 MB becomes 4294967296 bytes
        // instead of overflowing an int.
        var settings = new ServerSettings
        {
            GameVersion = options.GameVersion,
            AppId = options.AppId,
            MaxConnections = options.MaxConnections,
            MaxConnectionsPerAddress = options.MaxPerAddress,
            ExemptLoopback = options.ExemptLoopback,
            HandshakeTimeoutSeconds = options.HandshakeTimeoutSeconds,
            IdleTimeoutSeconds = options.IdleTimeoutSeconds,
            BufferBudgetBytes = (long)options.BufferBudgetMb << 20,
            MaxQueuedBytesPerConnection = options.MaxQueuedKb * 1024,
            LogSink = static line => Console.Error.WriteLine(line),
        };
        // Zero sockets, like a null wake interval below, leaves the default in ServerSettings
        // untouched.
        if (options.Sockets > 0) settings.NetThreads = options.Sockets;
        settings.StateFlushIntervalMs = options.StateFlushMs;
        if (options.StateWakeUs is { } wake) settings.StateWakeIntervalUs = wake;
        using var server = new RoomServer(settings);
        try
        {
            server.Start(options.Port);
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"error: {ex.Message}");
            return 1;
        }
        // Printed only once Start has returned, with the port the server itself reports.
        Console.WriteLine($"listening on UDP port {server.Port}");
        using var done = new ManualResetEventSlim(false);
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process after the handler, and Main would not
            // return and dispose the server.
            e.Cancel = true;
            done.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.Set();
        if (Console.IsInputRedirected) StartControlReader(server, done);
        done.Wait();
        return 0;
    }

    /// <summary>A supervising process (the load benchmark) may ask for "stats" or "quit" on standard input.</summary>
    private static void StartControlReader(RoomServer server, ManualResetEventSlim done)
    {
        // A background thread, so one still blocked in ReadLine cannot keep the process alive
        // after Main returns.
        var t = new Thread(() =>
        {
            string? line;
            // End of input ends only this loop; the server keeps running.
            while ((line = Console.In.ReadLine()) is not null)
            {
                // Matching is case-sensitive after trimming, and other lines are ignored without
                // an answer.
                switch (line.Trim())
                {
                    case "stats":
                        var st = server.Stats;
                        // Formatted invariantly, on one line of key=value pairs, so a reader can
                        // parse it under any culture.
                        Console.WriteLine(System.FormattableString.Invariant(
                            $"stats packets_in={st.PacketsReceived} bytes_in={st.BytesReceived} packets_out={st.PacketsSent} bytes_out={st.BytesSent} kicks={st.Kicks} slow_kicks={st.SlowKicks} buffer_refusals={st.BufferRefusals} faults={st.ServerFaults} buffered={server.BufferedBytes} managed={GC.GetTotalMemory(false)} rss={System.Environment.WorkingSet} gc0={GC.CollectionCount(0)} gc1={GC.CollectionCount(1)} gc2={GC.CollectionCount(2)} allocated={GC.GetTotalAllocatedBytes()} cpu_ms={System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0}"));
                        break;
                    case "quit":
                        done.Set();
                        return;
                }
            }
        }) { IsBackground = true, Name = "server-control" };
        t.Start();
    }
}
