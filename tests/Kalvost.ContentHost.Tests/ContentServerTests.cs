/*
 * Runs a real content server over a temporary folder and checks what it serves, refuses, logs and
 * throttles. xUnit creates a new instance of the class for each test case, so InitializeAsync
 * builds fresh folders, links and a server every time and DisposeAsync removes them. Most tests go
 * through the shared HTTP client, while the path tests use Raw, which writes the request to a
 * socket by hand. A second folder beside the served one holds the file that must not leak.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Kalvost.ContentHost.Tests;

/// <summary>The content host in-process on a free loopback port, asked with a plain HTTP client.</summary>
public sealed class ContentServerTests : IAsyncLifetime
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kalvost-content-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "kalvost-outside-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// With redirects off, a redirect answer would show up as its own status instead of being
    /// followed.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { AllowAutoRedirect = false });
    /// <summary>
    /// Guarded by locking the list itself, since the server may log from another thread while a
    /// test reads.
    /// </summary>
    private readonly List<string> _log = new();
    private ContentServer _server = null!;
    private byte[] _bundle = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_root, "sub"));
        Directory.CreateDirectory(_outside);
        _bundle = new byte[200_000];
        // The fixed seed gives the same bytes on every run, and random content makes a wrongly
        // placed range show up in the comparison.
        new Random(3).NextBytes(_bundle);
        await File.WriteAllBytesAsync(Path.Combine(_root, "level.bundle"), _bundle);
        await File.WriteAllTextAsync(Path.Combine(_root, "sub", "inner.bundle"), "inner");
        await File.WriteAllTextAsync(Path.Combine(_root, ".hidden"), "secret");
        await File.WriteAllTextAsync(Path.Combine(_outside, "passwd"), "root:x:0:0");
        // Two links lead out of the served folder, one to a file and one to a directory;
        // alias.bundle below points to a file inside it and must keep working.
        File.CreateSymbolicLink(Path.Combine(_root, "escape.bundle"), Path.Combine(_outside, "passwd"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "away"), _outside);
        File.CreateSymbolicLink(Path.Combine(_root, "alias.bundle"), Path.Combine(_root, "level.bundle"));
        // Started last, because the links must already exist for the start-up report that one test
        // looks for in the log.
        _server = await ContentServer.StartAsync(new ContentHostOptions { ContentDirectory = _root, Log = l => { lock (_log) _log.Add(l); } });
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted. The recursive delete removes the links
        // themselves and does not follow them, so the outside folder is still there for its own
        // delete.
        await _server.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_root, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    [Fact]
    public async Task Serves_a_file_with_length_etag_and_a_byte_range_that_honours_if_range()
    {
        using var whole = await _http.GetAsync(_server.Url("level.bundle"));
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(_bundle.Length, whole.Content.Headers.ContentLength);
        Assert.Equal(_bundle, await whole.Content.ReadAsByteArrayAsync());
        var etag = whole.Headers.ETag!;
        // If-Range needs a strong tag, so a weak one would make the partial request below
        // pointless.
        Assert.False(etag.IsWeak);

        using var part = new HttpRequestMessage(HttpMethod.Get, _server.Url("level.bundle"));
        // An open-ended range: from byte 150,000 to the end, which is 199,999 because the last
        // position is inclusive.
        part.Headers.Range = new RangeHeaderValue(150_000, null);
        part.Headers.IfRange = new RangeConditionHeaderValue(etag);
        using var rest = await _http.SendAsync(part);
        Assert.Equal(HttpStatusCode.PartialContent, rest.StatusCode);
        Assert.Equal((150_000L, 199_999L, 200_000L), (rest.Content.Headers.ContentRange!.From!.Value, rest.Content.Headers.ContentRange.To!.Value, rest.Content.Headers.ContentRange.Length!.Value));
        Assert.Equal(_bundle[150_000..], await rest.Content.ReadAsByteArrayAsync());

        using var stale = new HttpRequestMessage(HttpMethod.Get, _server.Url("level.bundle"));
        stale.Headers.Range = new RangeHeaderValue(150_000, null);
        // A tag that cannot match stands for a client whose partial copy came from an older file.
        stale.Headers.IfRange = new RangeConditionHeaderValue(new EntityTagHeaderValue("\"other\""));
        using var full = await _http.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, full.StatusCode); // the file changed: the whole of it, never a splice

        // HEAD must announce the same length as GET although it carries no body.
        using var head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, _server.Url("level.bundle")));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(_bundle.Length, head.Content.Headers.ContentLength);
    }

    [Theory]
    [InlineData("/")]                       // no directory listing
    [InlineData("/sub/")]
    [InlineData("/sub")]
    [InlineData("/.hidden")]                // no dotfiles
    [InlineData("/missing.bundle")]
    [InlineData("/../outside/passwd")]
    [InlineData("/%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("/sub/..%2f..%2fetc%2fpasswd")]
    [InlineData("/escape.bundle")]          // a file link out of the folder
    [InlineData("/away/passwd")]            // a folder link out of the folder
    public async Task Nothing_but_files_inside_the_folder_is_served(string path)
    {
        using var response = await Raw(path);
        Assert.Equal(HttpStatusCode.NotFound, response.Status);
        // The marker is the start of the outside file's text, so this catches a leak even if the
        // status were right.
        Assert.DoesNotContain("root:x", response.Body);
    }

    [Fact]
    public async Task A_link_that_stays_inside_the_folder_is_served_and_escaping_links_are_reported_at_start()
    {
        using var alias = await _http.GetAsync(_server.Url("alias.bundle"));
        using var inner = await _http.GetAsync(_server.Url("sub/inner.bundle"));

        Assert.Equal(_bundle, await alias.Content.ReadAsByteArrayAsync());
        Assert.Equal("inner", await inner.Content.ReadAsStringAsync());
        // Both reports must name the link, which lets an operator find it.
        lock (_log)
        {
            Assert.Contains(_log, l => l.Contains("\"escape.bundle\" is a link out of"));
            Assert.Contains(_log, l => l.Contains("\"away\" is a link out of"));
        }
    }

    [Fact]
    public async Task Methods_other_than_get_and_head_are_refused()
    {
        using var post = await _http.PostAsync(_server.Url("level.bundle"), new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
        // The refused request must also leave the file in place.
        Assert.True(File.Exists(Path.Combine(_root, "level.bundle")));
    }

    [Fact]
    public async Task Throttled_host_sends_at_about_its_rate()
    {
        // A second server shares the folder but has its own throttle. At 400,000 bytes per second
        // the 200,000 bytes take about 0.5 s, so the 0.3 s floor leaves room for an initial burst
        // or timer error.
        await using var slow = await ContentServer.StartAsync(new ContentHostOptions { ContentDirectory = _root, ThrottleBytesPerSecond = 400_000 });
        var clock = Stopwatch.StartNew();
        var body = await _http.GetByteArrayAsync(slow.Url("level.bundle"));
        Assert.Equal(_bundle, body);
        Assert.True(clock.Elapsed > TimeSpan.FromSeconds(0.3), $"200 kB at 400 kB/s came in {clock.Elapsed}"); // a floor, not a speed target
    }

    [Fact]
    public async Task Missing_folder_and_taken_port_are_clear_errors()
    {
        var missing = await Assert.ThrowsAsync<ContentHostException>(() => ContentServer.StartAsync(new ContentHostOptions { ContentDirectory = Path.Combine(_root, "nope") }));
        Assert.Contains("does not exist", missing.Message);
        // The fixture's server still holds this port, so the second start must fail and name the
        // port in its message.
        var taken = await Assert.ThrowsAsync<ContentHostException>(() => ContentServer.StartAsync(new ContentHostOptions { ContentDirectory = _root, Port = _server.Port }));
        Assert.Contains(_server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), taken.Message);
    }

    /// <summary>A request line sent as written (HttpClient would normalise the dots away).</summary>
    private async Task<RawResponse> Raw(string path)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, _server.Port);
        var stream = tcp.GetStream();
        // Connection: close makes the server end the stream after its answer; without it
        // ReadToEndAsync would wait on an open connection.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        string text = await reader.ReadToEndAsync();
        // The second word of the status line is the code: "HTTP/1.1 404 Not Found" gives 404.
        var status = (HttpStatusCode)int.Parse(text.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return new RawResponse(status, text);
    }

    /// <summary>
    /// Body holds the whole response text, status line and headers included, so a search in it
    /// covers those too.
    /// </summary>
    private sealed record RawResponse(HttpStatusCode Status, string Body) : IDisposable
    {
        /// <summary>
        /// Nothing to release, as Raw has already closed the socket; it only lets callers write
        /// using as they do for HttpClient responses.
        /// </summary>
        public void Dispose() { }
    }
}
