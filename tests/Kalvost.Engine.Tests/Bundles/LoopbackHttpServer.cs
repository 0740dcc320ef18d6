using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kalvost.Engine.Tests.Bundles;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 with a free port, with routes that misbehave on purpose:
/// truncated bodies, stalls before the headers or inside the body, error statuses.
/// </summary>
public sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly Task _loop;
    private bool _disposed;

    public LoopbackHttpServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Serves <paramref name="body"/>; optionally announces it but sends only the first <paramref name="sendBytes"/> bytes.</summary>
    public void Serve(string path, byte[] body, int status = 200, int? sendBytes = null, bool announceLength = true)
    {
        lock (_routes) _routes[path] = new Route(status, body, sendBytes, StallBeforeHeaders: false, StallAfterBytes: null, announceLength);
    }

    /// <summary>Accepts the request and never answers.</summary>
    public void Stall(string path)
    {
        lock (_routes) _routes[path] = new Route(200, Array.Empty<byte>(), null, StallBeforeHeaders: true, StallAfterBytes: null, true);
    }

    /// <summary>Sends the headers and the first <paramref name="bytes"/> of the body, then goes quiet with the connection open.</summary>
    public void StallInBody(string path, byte[] body, int bytes)
    {
        lock (_routes) _routes[path] = new Route(200, body, null, StallBeforeHeaders: false, StallAfterBytes: bytes, true);
    }

    public int Hits(string path)
    {
        lock (_hits) return _hits.TryGetValue(path, out int n) ? n : 0;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? path = await ReadRequestPath(stream);
                if (path is null) return;
                lock (_hits) _hits[path] = Hits(path) + 1;
                Route? route;
                lock (_routes) route = _routes.GetValueOrDefault(path);
                route ??= new Route(404, Encoding.ASCII.GetBytes("not found"), null, false, null, true);
                if (route.StallBeforeHeaders)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var head = new StringBuilder();
                head.Append("HTTP/1.1 ").Append(route.Status).Append(' ').Append(Reason(route.Status)).Append("\r\n");
                head.Append("Content-Type: application/octet-stream\r\n");
                if (route.AnnounceLength) head.Append("Content-Length: ").Append(route.Body.Length).Append("\r\n");
                head.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                int send = route.StallAfterBytes ?? route.SendBytes ?? route.Body.Length;
                await stream.WriteAsync(route.Body.AsMemory(0, Math.Min(send, route.Body.Length)), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                if (route.StallAfterBytes is not null) await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (Exception)
            {
                // client went away or the server is stopping
            }
        }
    }

    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var buffer = new byte[8192];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled));
            if (n == 0) return null;
            filled += n;
            string text = Encoding.ASCII.GetString(buffer, 0, filled);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var parts = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
                return parts.Length >= 2 ? parts[1] : null;
            }
        }
        return null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        _listener.Stop();
        try { await _loop; }
        catch (Exception) { }
        _stop.Dispose();
    }

    private sealed record Route(int Status, byte[] Body, int? SendBytes, bool StallBeforeHeaders, int? StallAfterBytes, bool AnnounceLength);
}
