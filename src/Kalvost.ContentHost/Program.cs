using Kalvost.ContentHost;

if (!ContentHostCommandLine.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine($"Kalvost.ContentHost: {error}");
    Console.Error.WriteLine(ContentHostCommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(ContentHostCommandLine.Usage);
    return 0;
}
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
ContentServer server;
try
{
    server = await ContentServer.StartAsync(new ContentHostOptions
    {
        ContentDirectory = options.ContentDirectory!,
        Port = options.Port,
        Address = options.Address,
        ThrottleBytesPerSecond = options.ThrottleBytesPerSecond,
        Log = Console.WriteLine,
    });
}
catch (ContentHostException ex)
{
    Console.Error.WriteLine($"Kalvost.ContentHost: {ex.Message}");
    return 1;
}
await using (server)
{
    try { await Task.Delay(Timeout.Infinite, stop.Token); }
    catch (OperationCanceledException) { }
}
return 0;
