/*
 * Runs the content host as a console program: the arguments become options, the server starts, and
 * the process waits until a stop is requested. Exit code 2 means unusable arguments, 1 a failed
 * start, 0 help or a normal stop.
 */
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
// Leaving this block disposes the server, which stops it before the exit code is returned.
await using (server)
{
    // the host's own lifetime turns Ctrl+C and SIGTERM into a stop
    try { await Task.Delay(Timeout.Infinite, server.Stopping); }
    catch (OperationCanceledException) { }
}
return 0;
