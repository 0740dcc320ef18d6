using System.Diagnostics;
using System.Net.Sockets;
using Kalvost.ContentHost;
using Kalvost.Desktop.CommandLine;
using Kalvost.Engine;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Diagnostics;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;
using Kalvost.Engine.Prefs;
using Kalvost.Server;

namespace Kalvost.Desktop.Game;

/// <summary>
/// Wires the game into the desktop: its scenes and services, the system's browser for the menu's
/// links, the system locale, and the room server. With no server address configured
/// (KALVOST_SERVER=host:port), a server is hosted in this process the first time the game goes
/// online, so a player can host from the lobby. Likewise the game's level bundles: with no content
/// host configured (KALVOST_CONTENT=http://host:port/), they are exported into the cache folder and
/// served from this process the first time a level asks for one (never with --no-content-host).
/// </summary>
internal sealed class DesktopGame : IDisposable
{
    public const string ServerVariable = "KALVOST_SERVER";
    public const int DefaultPort = 5055;

    public const string ContentVariable = "KALVOST_CONTENT";
    public const int DefaultContentPort = 5080;

    private RoomServer? _localServer;
    private ContentServer? _contentServer;
    private bool _noContentHost;

    /// <summary>The command line's switches for the game's services.</summary>
    public void Apply(DesktopOptions options) => _noContentHost = options.NoContentHost;

    /// <summary>--export-bundle: writes the level's bundle and says where; 1 when it cannot be written.</summary>
    public static int ExportBundle(int level, string directory)
    {
        try
        {
            string path = LevelBundles.Export(level, directory);
            Console.WriteLine($"Wrote level {level}'s bundle to {path} ({new FileInfo(path).Length} bytes). Serve the folder with: dotnet run --project src/Kalvost.ContentHost -- --content-dir {directory}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot write the bundle into '{directory}': {ex.Message}");
            return 1;
        }
    }

    public void Configure(World world) => KalvostGame.Configure(world, Platform(world.Log, (world.Prefs as FilePreferenceStore)?.DirectoryPath));

    private GamePlatform Platform(EngineLog log, string? dataDirectory)
    {
        var platform = new GamePlatform
        {
            LinksFile = dataDirectory is null ? null : Path.Combine(dataDirectory, ExternalLinks.FileName),
            Locale = Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG") ?? "",
            OpenLink = OpenInBrowser,
            Nickname = Environment.UserName,
            HostLocalServer = () => HostLocally(log),
            CacheDirectory = CacheDirectory.Resolve(),
        };
        platform = platform with { HostLocalContent = ContentHosting(log, platform.CacheDirectory!) };
        var configured = Environment.GetEnvironmentVariable(ServerVariable);
        if (string.IsNullOrWhiteSpace(configured)) return platform;
        if (TryParseEndpoint(configured, out var host, out var port))
        {
            log.Write($"Room server: {host}:{port}");
            return platform with { Server = new ServerEndpoint(host, port), HostLocalServer = null };
        }
        log.Warn($"Ignoring {ServerVariable}='{configured}': expected host:port with a port in 1..65535.");
        return platform;
    }

    /// <summary>What the game asks for the first time a level wants a bundle from the default local address.</summary>
    private Func<string?>? ContentHosting(EngineLog log, string cacheRoot)
    {
        var configured = Environment.GetEnvironmentVariable(ContentVariable);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (Uri.TryCreate(configured, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            {
                string address = configured.EndsWith('/') ? configured : configured + "/";
                return () => address;
            }
            log.Warn($"Ignoring {ContentVariable}='{configured}': expected an http address such as http://127.0.0.1:5080/.");
        }
        return () => _noContentHost ? null : HostContent(log, Path.Combine(cacheRoot, "served"));
    }

    private string? HostContent(EngineLog log, string folder)
    {
        try
        {
            if (_contentServer is null)
            {
                foreach (int level in LevelBundles.Levels) LevelBundles.Export(level, folder);
                _contentServer = StartContent(folder, DefaultContentPort) ?? StartContent(folder, 0);
            }
            if (_contentServer is null) return null;
            log.Write($"Hosting the level bundles in this process at {_contentServer.Url("")}");
            return _contentServer.Url("");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ContentHostException)
        {
            log.Warn($"Could not host the level bundles: {ex.Message}. Run Kalvost.ContentHost and set {ContentVariable}.");
            return null;
        }
    }

    private static ContentServer? StartContent(string folder, int port)
    {
        // started once, on the first level that wants a bundle: a short wait behind its loading screen
        try { return ContentServer.StartAsync(new ContentHostOptions { ContentDirectory = folder, Port = port }).GetAwaiter().GetResult(); }
        catch (ContentHostException) when (port != 0) { return null; } // taken: another copy of the game serves there
    }

    private ServerEndpoint? HostLocally(EngineLog log)
    {
        try
        {
            _localServer ??= StartLocal();
            log.Write($"Hosting a room server in this process on UDP port {_localServer.Port}.");
            return new ServerEndpoint("127.0.0.1", _localServer.Port);
        }
        catch (Exception ex) when (ex is SocketException or InvalidOperationException)
        {
            log.Warn($"Could not host a room server: {ex.Message}. Online play needs {ServerVariable}.");
            return null;
        }
    }

    private static RoomServer StartLocal()
    {
        var server = new RoomServer(new ServerSettings { LogSink = line => Console.Error.WriteLine("server: " + line) });
        if (!PortIsFree(DefaultPort))
        {
            server.Start(0);
            return server;
        }
        try { server.Start(DefaultPort); }
        catch (InvalidOperationException)
        {
            // the port is taken (another copy of the game hosts there): take a free one
            server.Dispose();
            server = new RoomServer(new ServerSettings { LogSink = line => Console.Error.WriteLine("server: " + line) });
            server.Start(0);
        }
        return server;
    }

    /// <summary>Probes the UDP port first, so a second copy of the game picks a free port quietly.</summary>
    private static bool PortIsFree(int port)
    {
        try
        {
            using var probe = new UdpClient(port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public static bool TryParseEndpoint(string text, out string host, out int port)
    {
        host = "";
        port = 0;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        host = text[..colon].Trim();
        if (host.Length == 0 || host.Length > 253 || host.Any(char.IsWhiteSpace)) return false;
        return int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;
    }

    public void Dispose()
    {
        _localServer?.Dispose();
        _localServer = null;
        _contentServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _contentServer = null;
    }

    private static void OpenInBrowser(Uri uri)
    {
        // the address was checked against the game's own list; pass it as one argument, never through a shell
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        using var _ = Process.Start(psi);
    }
}
