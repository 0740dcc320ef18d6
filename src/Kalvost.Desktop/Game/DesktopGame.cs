using System.Diagnostics;
using System.Net.Sockets;
using Kalvost.Engine;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Diagnostics;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Server;

namespace Kalvost.Desktop.Game;

/// <summary>
/// Wires the game into the desktop: its scenes and services, the system's browser for the menu's
/// links, the system locale, and the room server. With no server address configured
/// (KALVOST_SERVER=host:port), a server is hosted in this process the first time the game goes
/// online, so a player can host from the lobby.
/// </summary>
internal sealed class DesktopGame : IDisposable
{
    public const string ServerVariable = "KALVOST_SERVER";
    public const int DefaultPort = 5055;

    private RoomServer? _localServer;

    public void Configure(World world) => KalvostGame.Configure(world, Platform(world.Log));

    private GamePlatform Platform(EngineLog log)
    {
        var platform = new GamePlatform
        {
            Locale = Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG") ?? "",
            OpenLink = OpenInBrowser,
            Nickname = Environment.UserName,
            HostLocalServer = () => HostLocally(log),
            CacheDirectory = CacheDirectory.Resolve(),
        };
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
    }

    private static void OpenInBrowser(Uri uri)
    {
        // the address was checked against the game's own list; pass it as one argument, never through a shell
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        using var _ = Process.Start(psi);
    }
}
