/*
 * Runs the bundle downloader and its cache against real loopback connections that break, change or
 * redirect on purpose. Most tests follow one path: set up a route, fetch a url, then compare the
 * result with the files in the cache and, where it matters, the Range headers the server recorded.
 * xUnit builds a new instance for each test and awaits InitializeAsync first, so server,
 * directory, cache and downloader are not shared between tests. Fetch only waits for the end of a
 * download; whether it succeeded is left for the test to assert, since several tests need a failed
 * first attempt.
 */
using System.Net;
using System.Net.Sockets;
using Kalvost.Engine.Bundles;

namespace Kalvost.Engine.Tests.Bundles;

/// <summary>Resuming a broken-off download by byte range, redirects, and clearing the cache without following links.</summary>
public sealed class BundleResumeTests : IAsyncLifetime
{
    /// <summary>
    /// Longest wait for one download; past it WaitAsync throws TimeoutException, so a hang becomes
    /// a failed test instead of a stuck run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly LoopbackHttpServer _server = new();
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Null until InitializeAsync has run, as is the downloader; both need the temporary
    /// directory's path.
    /// </summary>
    private BundleCache _cache = null!;
    private BundleDownloader _downloader = null!;

    public Task InitializeAsync()
    {
        _cache = new BundleCache(_dir.Path);
        // The probe's fixed answer keeps the tests independent of the network state of the
        // machine.
        _downloader = new BundleDownloader(_cache, new BundleDownloadOptions { NetworkProbe = () => true });
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The downloader goes first, while the server it talks to and the directory it writes to
        // still exist.
        _downloader.Dispose();
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    private async Task<BundleRequest> Fetch(string url)
    {
        // The number is part of the cache key here: the tests pass the same 1 to IsCached, PathFor
        // and PartialPathFor to find this download's files.
        var request = _downloader.Fetch(url, 1);
        await request.Completion.WaitAsync(Bound);
        return request;
    }

    [Fact]
    public async Task Dropped_download_is_kept_outside_the_cache_and_resumed_by_range()
    {
        byte[] archive = TestBundles.Forest(padding: 300_000);
        // The drop must fall inside the body, so dropAfter has to stay below the archive's length;
        // one drop means the second request is answered in full.
        _server.ServeResumable("/forest.bundle", archive, dropAfter: 120_000, drops: 1);
        string url = _server.Url("/forest.bundle");

        var first = await Fetch(url);
        Assert.False(first.Succeeded);
        // The server resets the connection, which the client may see as a short body or as a
        // socket error, so either kind is right.
        Assert.Contains(first.Error!.Kind, new[] { BundleErrorKind.Truncated, BundleErrorKind.Network });
        Assert.False(_cache.IsCached(url, 1));
        Assert.Equal(1, _cache.CountPartial());
        // Read from disk and not taken as 120,000, because a reset can discard bytes that were
        // sent but not yet read by the client.
        long kept = new FileInfo(_cache.PartialPathFor(url, 1)).Length;
        Assert.InRange(kept, 1, archive.Length - 1);

        var second = await Fetch(url);

        Assert.True(second.Succeeded, second.Error?.Message);
        // Index 1 is the second request. If 98,304 bytes were kept, it must have asked for
        // "bytes=98304-".
        Assert.Equal($"bytes={kept}-", _server.Ranges("/forest.bundle")[1]);
        Assert.Equal(archive, await File.ReadAllBytesAsync(_cache.PathFor(url, 1)));
        Assert.Equal(0, _cache.CountPartial());
    }

    [Fact]
    public async Task Changed_file_on_the_server_starts_over_instead_of_splicing()
    {
        string url = _server.Url("/forest.bundle");
        _server.ServeResumable("/forest.bundle", TestBundles.Forest(padding: 300_000), etag: "\"old\"", dropAfter: 100_000, drops: 1);
        Assert.False((await Fetch(url)).Succeeded);
        Assert.Equal(1, _cache.CountPartial());
        byte[] changed = TestBundles.Forest(padding: 310_000);
        // Replaces the route with another ETag and no drops. An If-Range carrying the old tag no
        // longer matches, so the server sends the whole new body with status 200; appending that
        // to the kept part would not give the expected bytes.
        _server.ServeResumable("/forest.bundle", changed, etag: "\"new\"");

        var request = await Fetch(url);

        Assert.True(request.Succeeded, request.Error?.Message);
        Assert.Equal(changed, await File.ReadAllBytesAsync(_cache.PathFor(url, 1)));
    }

    [Fact]
    public async Task Resumed_bytes_that_do_not_verify_are_thrown_away_whole()
    {
        string url = _server.Url("/forest.bundle");
        byte[] archive = TestBundles.Forest(padding: 300_000);
        _server.ServeResumable("/forest.bundle", archive, dropAfter: 100_000, drops: 1);
        Assert.False((await Fetch(url)).Succeeded);
        // the kept part is damaged on disk; the server still vouches for the same file
        string part = _cache.PartialPathFor(url, 1);
        var bytes = await File.ReadAllBytesAsync(part);
        // Flipping one byte in the middle keeps the length and the ETag valid, so the resume
        // itself goes through and only a check of the content can notice the damage.
        bytes[bytes.Length / 2] ^= 0xFF;
        await File.WriteAllBytesAsync(part, bytes);

        var bad = await Fetch(url);
        Assert.False(bad.Succeeded);
        Assert.Equal(0, _cache.CountPartial());
        Assert.Equal(0, _cache.CountCached());
        // Works only because the damaged part was deleted: this fetch starts from nothing, where a
        // kept part would spoil it again.
        Assert.True((await Fetch(url)).Succeeded);
    }

    [Fact]
    public async Task Server_without_a_validator_keeps_nothing_to_resume()
    {
        string url = _server.Url("/plain.bundle");
        // Serve sets no ETag, and the full length is announced while only 50,000 bytes are sent,
        // so the download fails as cut short with nothing to prove a later range belongs to the
        // same file.
        _server.Serve("/plain.bundle", TestBundles.Forest(padding: 200_000), sendBytes: 50_000);

        Assert.False((await Fetch(url)).Succeeded);

        Assert.Equal(0, _cache.CountPartial());
        Assert.Equal(0, _cache.CountTemporary());
    }

    [Fact]
    public async Task Redirect_to_another_http_host_is_followed_and_to_other_schemes_refused()
    {
        // Differs from the first server by port only, which is enough to make the redirect cross
        // to another authority.
        await using var elsewhere = new LoopbackHttpServer();
        elsewhere.Serve("/real.bundle", TestBundles.Forest());
        _server.Redirect("/moved", elsewhere.Url("/real.bundle"));
        _server.Redirect("/file", "file:///etc/passwd");

        var moved = await Fetch(_server.Url("/moved"));
        var file = await Fetch(_server.Url("/file"));

        Assert.True(moved.Succeeded, moved.Error?.Message);
        Assert.False(file.Succeeded);
        // The refusal may surface as the unfollowed 302 status or as a bad target address; both
        // are accepted.
        Assert.True(file.Error!.Kind is BundleErrorKind.HttpStatus or BundleErrorKind.InvalidAddress, file.Error.Message);
        Assert.False(_cache.IsCached(_server.Url("/file"), 1));
    }

    [Fact]
    public async Task Clear_empties_cache_and_partials_but_removes_links_as_links()
    {
        string url = _server.Url("/forest.bundle");
        _server.ServeResumable("/forest.bundle", TestBundles.Forest(padding: 300_000), dropAfter: 100_000, drops: 1);
        Assert.False((await Fetch(url)).Succeeded);
        // The route's single drop is used up, so this attempt completes; with the dropped download
        // of the other path below, the cache then holds one finished bundle and one partial.
        Assert.True((await Fetch(_server.Url("/forest.bundle"))).Succeeded);
        _server.ServeResumable("/other.bundle", TestBundles.Forest(padding: 300_000), dropAfter: 100_000, drops: 1);
        Assert.False((await Fetch(_server.Url("/other.bundle"))).Succeeded);
        using var outside = new TempDirectory();
        string precious = Path.Combine(outside.Path, "precious.txt");
        await File.WriteAllTextAsync(precious, "keep me");
        // A recursive delete that walked through this link would remove precious.txt in the
        // outside directory.
        Directory.CreateSymbolicLink(Path.Combine(_dir.Path, "bundles", "link"), outside.Path);
        File.CreateSymbolicLink(Path.Combine(_dir.Path, "partial", "x.part"), precious);

        Assert.True(_cache.Clear());

        Assert.Equal(0, _cache.CountCached());
        Assert.Equal(0, _cache.CountPartial());
        // Looks at raw directory entries, so a leftover link shows up even if CountCached would
        // not count it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(_dir.Path, "bundles")));
        Assert.Equal("keep me", await File.ReadAllTextAsync(precious));
    }

    [Fact]
    public async Task Refused_connection_is_a_network_error()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        // Binding and then stopping yields a port that was free a moment ago, so the connection
        // below is refused.
        probe.Stop();

        var request = await Fetch($"http://127.0.0.1:{port}/x.bundle");

        Assert.Equal(BundleErrorKind.Network, request.Error!.Kind);
    }
}
