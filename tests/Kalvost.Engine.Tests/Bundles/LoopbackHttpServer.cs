/*
 * Answers HTTP requests over raw sockets, which allows broken replies that a proper server library
 * would not send. Tests register a route per path; AcceptLoop takes connections in the background
 * and starts a Handle task for each, which reads one request, records it, looks up the route and
 * writes the reply as the route dictates. Test threads and handlers share the routes under the
 * _routes lock, and the hit counts and Range headers under the _hits lock. Disposing cancels
 * _stop, which also releases handlers that are stalling.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kalvost.Engine.Tests.Bundles;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 with a free port, with routes that misbehave on purpose:
/// truncated bodies, stalls before the headers or inside the body, error statuses, connections
/// dropped mid-body, redirects; a route with an ETag answers byte ranges (206, If-Range).
/// </summary>
public sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Its lock also guards the Drops counter inside the routes.
    /// </summary>
    private readonly Dictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _hits = new(StringComparer.Ordinal);
    /// <summary>
    /// Guarded by the lock on _hits, not by one of its own, so that count and header are recorded
    /// together.
    /// </summary>
    private readonly Dictionary<string, List<string>> _ranges = new(StringComparer.Ordinal);
    private readonly Task _loop;
    private bool _disposed;

    public LoopbackHttpServer()
    {
        // Port 0 lets the system pick a free port; the real number is known only after Start, so
        // Port is read after it and the loop starts last.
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
        // With sendBytes below the body's length the header still announces the whole: 200,000
        // promised and 50,000 sent looks like a truncated download. Without announceLength only
        // the closing connection marks the end.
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

    /// <summary>
    /// Serves <paramref name="body"/> with a strong ETag and byte ranges; the first
    /// <paramref name="drops"/> answers close the connection after <paramref name="dropAfter"/> bytes.
    /// </summary>
    public void ServeResumable(string path, byte[] body, string etag = "\"v1\"", int dropAfter = 0, int drops = 0)
    {
        // Registering a path again replaces its route, including the ETag and the remaining drops.
        lock (_routes) _routes[path] = new Route(200, body, null, false, null, true) { ETag = etag, DropAfter = dropAfter, Drops = drops };
    }

    /// <summary>Answers with a redirect to <paramref name="location"/>.</summary>
    public void Redirect(string path, string location, int status = 302)
    {
        lock (_routes) _routes[path] = new Route(status, Array.Empty<byte>(), null, false, null, true) { Location = location };
    }

    /// <summary>The Range header of each request to the path, in order ("" when none).</summary>
    public IReadOnlyList<string> Ranges(string path)
    {
        // Returns a copy, so the caller can read it while further requests are being recorded.
        lock (_hits) return _ranges.TryGetValue(path, out var list) ? list.ToArray() : Array.Empty<string>();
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
            // Cancellation or a stopped listener ends up here as an exception, which is the normal
            // way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a stalled connection does not keep others from being served.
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
                var (path, headers) = await ReadRequest(stream);
                // No usable request, for example when the client closed early; nothing is
                // recorded.
                if (path is null) return;
                string rangeHeader = headers.GetValueOrDefault("range", "");
                lock (_hits)
                {
                    // Hits takes the same lock again, which is fine because a C# lock can be
                    // re-entered by the thread that holds it.
                    _hits[path] = Hits(path) + 1;
                    if (!_ranges.TryGetValue(path, out var list)) _ranges[path] = list = new List<string>();
                    // Requests without a Range header add "", so the index in the list matches the
                    // order of requests.
                    list.Add(rangeHeader);
                }
                Route? route;
                lock (_routes) route = _routes.GetValueOrDefault(path);
                route ??= new Route(404, Encoding.ASCII.GetBytes("not found"), null, false, null, true);
                if (route.StallBeforeHeaders)
                {
                    // Waits until the server is disposed; the cancelled delay then throws into the
                    // catch below.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                int status = route.Status;
                int from = 0;
                // Only the open form "bytes=N-" is understood: for "bytes=120000-" the slice
                // starts at 6, is 13 - 7 = 6 long and yields 120000. An If-Range that differs from
                // the ETag leaves status 200 and the full body, while a missing one counts as a
                // match.
                if (route.ETag is not null && rangeHeader.StartsWith("bytes=", StringComparison.Ordinal) && rangeHeader.EndsWith('-')
                    && int.TryParse(rangeHeader.AsSpan(6, rangeHeader.Length - 7), out int start)
                    && headers.GetValueOrDefault("if-range", route.ETag) == route.ETag)
                {
                    // A start equal to the length is refused as well, since no byte is left to
                    // send.
                    if (start >= route.Body.Length) status = 416;
                    else { status = 206; from = start; }
                }
                var payload = status == 416 ? Array.Empty<byte>() : route.Body.AsMemory(from);
                var head = new StringBuilder();
                head.Append("HTTP/1.1 ").Append(status).Append(' ').Append(Reason(status)).Append("\r\n");
                head.Append("Content-Type: application/octet-stream\r\n");
                if (route.ETag is not null) head.Append("ETag: ").Append(route.ETag).Append("\r\n");
                // The end position is inclusive: a 300-byte body from 100 gives "bytes
                // 100-299/300" and a Content-Length of 200.
                if (status == 206) head.Append("Content-Range: bytes ").Append(from).Append('-').Append(route.Body.Length - 1).Append('/').Append(route.Body.Length).Append("\r\n");
                if (route.Location is not null) head.Append("Location: ").Append(route.Location).Append("\r\n");
                if (route.AnnounceLength) head.Append("Content-Length: ").Append(payload.Length).Append("\r\n");
                head.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                // The stall count wins over SendBytes, and without either the whole payload goes
                // out.
                int send = route.StallAfterBytes ?? route.SendBytes ?? payload.Length;
                bool drop = false;
                // Counted down under the lock because parallel requests share the route. DropAfter
                // counts from the start of this payload, not of the whole body.
                lock (_routes)
                    if (route.Drops > 0) { route.Drops--; drop = true; send = route.DropAfter; }
                // Min keeps the slice in range when the payload is shorter than the wanted count,
                // as with the empty one of a 416.
                await stream.WriteAsync(payload[..Math.Min(send, payload.Length)], _stop.Token);
                await stream.FlushAsync(_stop.Token);
                if (drop) { client.Client.LingerState = new LingerOption(true, 0); return; } // reset, as a dying link does
                if (route.StallAfterBytes is not null) await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (Exception)
            {
                // client went away or the server is stopping
            }
        }
    }

    private static async Task<(string? Path, Dictionary<string, string> Headers)> ReadRequest(NetworkStream stream)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var buffer = new byte[8192];
        int filled = 0;
        // A request may arrive in pieces, so it reads on until the blank line that ends the
        // headers; one that fills 8192 bytes without it is given up as null.
        while (filled < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled));
            if (n == 0) return (null, headers);
            filled += n;
            // Decodes everything read so far, so an end marker split across two reads is still
            // found.
            string text = Encoding.ASCII.GetString(buffer, 0, filled);
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            var lines = text[..end].Split("\r\n");
            foreach (var line in lines.Skip(1))
            {
                int colon = line.IndexOf(':');
                if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            // The path is the second word of a request line like "GET /forest.bundle HTTP/1.1".
            var parts = lines[0].Split(' ');
            return (parts.Length >= 2 ? parts[1] : null, headers);
        }
        return (null, headers);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        206 => "Partial Content",
        302 => "Found",
        416 => "Range Not Satisfiable",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        // Set before the first await, so a second call returns at once. The loop is awaited before
        // _stop is disposed because it still reads that token; handlers are cancelled but not
        // awaited.
        _disposed = true;
        _stop.Cancel();
        _listener.Stop();
        try { await _loop; }
        catch (Exception) { }
        _stop.Dispose();
    }

    /// <summary>
    /// What one path answers. Fixed once registered, apart from Drops, which Handle lowers with
    /// each dropped reply.
    /// </summary>
    private sealed record Route(int Status, byte[] Body, int? SendBytes, bool StallBeforeHeaders, int? StallAfterBytes, bool AnnounceLength)
    {
        public string? ETag { get; init; }
        public string? Location { get; init; }
        public int DropAfter { get; init; }
        public int Drops { get; set; }
    }
}
