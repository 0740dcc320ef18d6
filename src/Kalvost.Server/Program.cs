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
        var settings = new ServerSettings
        {
            GameVersion = options.GameVersion,
            AppId = options.AppId,
            MaxConnections = options.MaxConnections,
            LogSink = static line => Console.Error.WriteLine(line),
        };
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
        Console.WriteLine($"listening on UDP port {server.Port}");
        using var done = new ManualResetEventSlim(false);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            done.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.Set();
        done.Wait();
        return 0;
    }
}
