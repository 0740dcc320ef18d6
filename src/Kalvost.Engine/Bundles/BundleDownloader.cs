/*
 * Turns an address and a version into a checked bundle, as one background task per request. Fetch
 * refuses bad input at once or registers the request in _inFlight and starts RunAsync, which tries
 * the cache first and turns each failure into the request's error. DownloadAsync streams the body
 * to the partial file, has it verified and hands it to the cache, while SendFollowingRedirects
 * does the HTTP exchange. _gate guards _inFlight, and the network state is kept apart in two
 * volatile flags. Timeouts come from cancellation tokens, not from the HTTP client.
 */
using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Net.NetworkInformation;

namespace Kalvost.Engine.Bundles;

/// <summary>
/// Fetches bundles over HTTP into a <see cref="BundleCache"/>. <see cref="Fetch"/> returns at once
/// with a <see cref="BundleRequest"/> the game polls each frame; the work runs on the thread pool.
/// A cached copy is verified and used without the network; otherwise the body is streamed to a
/// partial file beside the cache, verified whole (manifest, every SHA-256, the asked-for version)
/// and only then moved into the cache. A connection that breaks mid-body leaves its bytes there
/// when the server gave a validator, and the next fetch asks for the rest by range. Anything short of that ends the request with a <see cref="BundleException"/>
/// and leaves the cache as it was.
/// </summary>
public sealed class BundleDownloader : IDisposable
{
    private const int BufferSize = 64 * 1024;

    private readonly HttpClient _http;
    private readonly BundleDownloadOptions _options;
    /// <summary>
    /// Requests still running, read and written only under _gate. The first part of the key is the
    /// cache key, which is the address only when the caller gave no other name.
    /// </summary>
    private readonly Dictionary<(string Url, int Version), BundleRequest> _inFlight = new();
    private readonly object _gate = new();
    /// <summary>
    /// Volatile because the change event can arrive on another thread than the one asking. False
    /// means that the operating system has not been asked yet and no event has come.
    /// </summary>
    private volatile bool _networkKnown;
    private volatile bool _networkAvailable;
    private bool _subscribed;
    private bool _disposed;

    public BundleDownloader(BundleCache cache, BundleDownloadOptions? options = null, HttpMessageHandler? handler = null)
    {
        Cache = cache ?? throw new ArgumentNullException(nameof(cache));
        _options = options ?? new BundleDownloadOptions();
        // A handler passed in is used as it stands, so ConnectTimeout applies only to this default
        // one. Decompression stays off because Content-Length and byte ranges must count the same
        // bytes that are written to the partial file.
        handler ??= new SocketsHttpHandler
        {
            ConnectTimeout = _options.ConnectTimeout,
            AllowAutoRedirect = false, // followed by hand, so every hop's address is checked
            AutomaticDecompression = System.Net.DecompressionMethods.None,
        };
        // The client's own timeout is off because DownloadAsync enforces both the total and the
        // stall limit. A handler passed in belongs to this object from here on and is disposed
        // with it.
        _http = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        if (_options.NetworkProbe is null)
        {
            try { NetworkChange.NetworkAvailabilityChanged += OnNetworkChanged; _subscribed = true; }
            catch (PlatformNotSupportedException) { /* then the first answer stays */ }
        }
    }

    public BundleCache Cache { get; }

    /// <summary>Whether the device has a network connection (cheap; safe to ask every frame).</summary>
    public bool IsNetworkAvailable
    {
        get
        {
            // A probe is asked on every read and its answer is not kept. Without one, the
            // operating system is asked once and later reads return the stored value, which
            // OnNetworkChanged updates.
            if (_options.NetworkProbe is { } probe) return probe();
            if (!_networkKnown)
            {
                _networkAvailable = NetworkInterface.GetIsNetworkAvailable();
                _networkKnown = true;
            }
            return _networkAvailable;
        }
    }

    public bool IsCached(string url, int version) => Cache.IsCached(url, version);

    /// <summary>
    /// Starts fetching the bundle at <paramref name="url"/> with <paramref name="version"/> (from the
    /// cache when a valid copy is there). While a fetch of the same address and version is running,
    /// the same request is returned, so a restarted loading routine picks up where it was.
    /// </summary>
    /// <remarks>
    /// <paramref name="cacheKey"/> names the bundle in the cache when it differs from where it is
    /// fetched (the same bundle served from a host whose port changes between runs); it defaults to the address.
    /// </remarks>
    public BundleRequest Fetch(string url, int version, CancellationToken cancellationToken = default, string? cacheKey = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // A null address becomes empty text so that a key can be built; the address check below
        // then fails the request instead of throwing.
        var key = (string.IsNullOrEmpty(cacheKey) ? url ?? string.Empty : cacheKey, version);
        BundleRequest request;
        // Lookup and registration share one lock, so two callers asking for the same key cannot
        // both start a download. A caller who gets the running request back does not add its own
        // cancellation token to it.
        lock (_gate)
        {
            if (_inFlight.TryGetValue(key, out var running)) return running;
            request = new BundleRequest(url ?? string.Empty, version, key.Item1);
            // Requests refused by this check or the next two are returned already failed and never
            // enter _inFlight, so a later call with the same key is judged afresh.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                request.Fail(new BundleException(BundleErrorKind.InvalidAddress, $"\"{BundlePath.Printable(url)}\" is not an absolute http or https address."));
                return request;
            }
            if (version < 0)
            {
                request.Fail(new BundleException(BundleErrorKind.WrongVersion, $"Bundle version {version} is not valid; versions start at 0."));
                return request;
            }
            if (!Cache.IsReady)
            {
                request.Fail(new BundleException(BundleErrorKind.Cache, Cache.Problem ?? "The download cache is not ready."));
                return request;
            }
            // Registered before the task starts. Even a task that ends at once has to wait for the
            // lock before it can remove the key, so no finished entry is left behind.
            _inFlight.Add(key, request);
            _ = Task.Run(() => RunAsync(request, uri, cancellationToken));
        }
        return request;
    }

    /// <summary>
    /// Reports the outcome through the request, since nobody awaits this task. Cancellation counts
    /// as such only if the caller's token or the request's own token was triggered; timeouts arrive
    /// here already converted to a BundleException by DownloadAsync.
    /// </summary>
    private async Task RunAsync(BundleRequest request, Uri uri, CancellationToken callerToken)
    {
        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(callerToken, request.CancelToken);
            var cached = Cache.TryLoad(request.CacheKey, request.Version, out var rejection);
            // Recorded before the result is looked at, so the reason a cached copy was turned down
            // stays visible even when the download then succeeds.
            request.SetCacheRejection(rejection);
            if (cached is not null)
            {
                request.Succeed(cached, fromCache: true);
                return;
            }
            // Stops a request cancelled during the cache check before it touches the network. A
            // valid cached copy has already succeeded by then, cancelled or not.
            linked.Token.ThrowIfCancellationRequested();
            var bundle = await DownloadAsync(request, uri, linked.Token).ConfigureAwait(false);
            request.Succeed(bundle, fromCache: false);
        }
        catch (OperationCanceledException ex) when (callerToken.IsCancellationRequested || request.CancelToken.IsCancellationRequested)
        {
            request.Fail(new BundleException(BundleErrorKind.Cancelled, $"The download of {request.Url} was cancelled.", ex));
        }
        catch (BundleException ex)
        {
            request.Fail(ex);
        }
        catch (Exception ex)
        {
            request.Fail(new BundleException(BundleErrorKind.Network, $"The download of {request.Url} failed: {ex.Message}", ex));
        }
        finally
        {
            // Runs on every path, after the outcome is set. Without it, later fetches of this key
            // would keep getting the finished request.
            lock (_gate) _inFlight.Remove((request.CacheKey, request.Version));
        }
    }

    private async Task<ContentBundle> DownloadAsync(BundleRequest request, Uri uri, CancellationToken cancel)
    {
        long limit = Cache.Reader.Limits.MaxArchiveBytes;
        // The tokens are nested: the caller's cancels overall, and overall cancels stall. The code
        // below waits on stall alone, and the catch blocks tell from the outer ones who ended the
        // download.
        using var overall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        overall.CancelAfter(_options.Timeout);
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(overall.Token);
        // This first window covers the request, any redirects and the wait for the first body
        // bytes. After that each read restarts it: with the defaults, a server sending something
        // every 20 s is never stalled, but still ends at 10 minutes.
        stall.CancelAfter(_options.StallTimeout);
        var token = stall.Token;
        string part = Cache.PartialPathFor(request.CacheKey, request.Version);
        var resume = PartialDownload.TryOpen(part, limit);
        // These decide the partial file's fate in the finally block. It is kept only if the
        // transfer broke off (broken), a validator was stored (resumable) and bytes exist: a stop
        // after 1200 bytes with an ETag keeps them, a refused bundle is deleted.
        bool committed = false, resumable = false, broken = false;
        long received = 0;
        long? announced = null;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            HttpResponseMessage response;
            // Repeats at most once: after a 416 answer resume is null, so the second request asks
            // for the whole file and its answer is taken whatever it is.
            while (true)
            {
                response = await SendFollowingRedirects(request, uri, resume, token).ConfigureAwait(false);
                if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable && resume is not null)
                {
                    // the file changed size under us: start over from the first byte
                    response.Dispose();
                    PartialDownload.Delete(part);
                    resume = null;
                    continue;
                }
                break;
            }
            using (response)
            {
                if (!response.IsSuccessStatusCode)
                    throw new BundleException(BundleErrorKind.HttpStatus, $"The server answered {(int)response.StatusCode} {response.ReasonPhrase} for {request.Url}.");
                bool append = false;
                // A partial answer must begin right after the stored bytes and run to the end.
                // With 1000 of 5000 bytes stored, only 1000-4999/5000 is accepted; anything else
                // would leave a gap or overlap in the file.
                if (response.StatusCode == HttpStatusCode.PartialContent)
                {
                    var range = response.Content.Headers.ContentRange;
                    if (resume is null || range is not { HasRange: true, HasLength: true } || range.From != resume.Length || range.Length != resume.Total || range.To != resume.Total - 1)
                        throw new BundleException(BundleErrorKind.Corrupt, $"The server sent a part of {request.Url} that does not continue the part already downloaded.");
                    append = true;
                    announced = resume.Total;
                    received = resume.Length;
                }
                else
                {
                    // A full answer to a range request means the server did not continue the old
                    // part, so counting and writing start again from byte 0.
                    resume = null;
                    announced = response.Content.Headers.ContentLength;
                }
                // With no Content-Length, announced is null and this comparison is false; the
                // limit is then enforced while reading. The request is told -1 for an unknown
                // total.
                if (announced > limit)
                    throw new BundleException(BundleErrorKind.TooLarge, $"The bundle at {request.Url} is {announced} bytes, more than the limit of {limit}.");
                request.SetTotal(announced ?? -1);
                request.SetDownloaded(received);
                if (!append)
                {
                    // Weak tags are skipped because If-Range needs a strong one; Last-Modified can
                    // serve instead. The details are written before the body, so they already
                    // exist if the transfer breaks. If the answer cannot be resumed, old details
                    // are removed so they never describe the new bytes.
                    string? etag = response.Headers.ETag is { IsWeak: false } strong ? strong.ToString() : null;
                    var modified = response.Content.Headers.LastModified;
                    resumable = announced > 0 && (etag is not null || modified is not null);
                    if (resumable) PartialDownload.WriteInfo(part, announced!.Value, etag, modified);
                    else BundleCache.TryDelete(PartialDownload.InfoPathOf(part));
                }
                else resumable = true;

                // Append continues the stored part, Create empties any old file. Both streams must
                // be closed before the file is verified below, since it is opened here without
                // sharing.
                await using (var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
                await using (var file = new FileStream(part, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
                {
                    int n;
                    while ((n = await body.ReadAsync(buffer.AsMemory(0, BufferSize), token).ConfigureAwait(false)) > 0)
                    {
                        stall.CancelAfter(_options.StallTimeout);
                        received += n;
                        // Checked before writing, so the file never grows past the limit or the
                        // announced length. An unknown length makes the second test false.
                        if (received > limit || received > announced) throw new BundleException(BundleErrorKind.TooLarge, $"The bundle at {request.Url} is larger than {(received > limit ? $"the limit of {limit}" : $"the {announced}")} bytes.");
                        await file.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                        request.SetDownloaded(received);
                    }
                    await file.FlushAsync(token).ConfigureAwait(false);
                }
            }
            // A body that ends early without an error is still a broken transfer, so its bytes may
            // be kept. With an unknown length this test is skipped and the archive check has to
            // judge.
            if (announced is { } expected && received != expected)
            {
                broken = true;
                throw new BundleException(BundleErrorKind.Truncated, $"The download of {request.Url} ended after {received} of {expected} bytes.");
            }
            resumable = false; // whole: from here on it verifies or goes

            ContentBundle bundle;
            // The kind of error is kept and only the address is added. broken stays false here and
            // in the version check, so a refused file is deleted and not resumed.
            try { bundle = Cache.Reader.ReadFile(part); }
            catch (BundleException ex) { throw new BundleException(ex.Kind, $"The bundle downloaded from {request.Url} was refused: {ex.Message}", ex); }
            if (bundle.Version != request.Version)
                throw new BundleException(BundleErrorKind.WrongVersion, $"The bundle at {request.Url} is '{bundle.Name}' version {bundle.Version}, but version {request.Version} was asked for.");
            try
            {
                Cache.Commit(request.CacheKey, request.Version, part);
                committed = true;
            }
            catch (BundleException ex)
            {
                // The bundle itself is good: play it now, download again next time.
                request.SetCacheError(ex.Message);
            }
            return bundle;
        }
        catch (OperationCanceledException ex) when (!cancel.IsCancellationRequested)
        {
            // Reached when one of the timers fired and not the caller. The total limit is tested
            // first because it also cancels the stall token, so only overall can tell the two
            // apart.
            broken = true;
            string what = overall.IsCancellationRequested ? $"took longer than {_options.Timeout.TotalSeconds:0.###} s" : $"sent nothing for {_options.StallTimeout.TotalSeconds:0.###} s";
            throw new BundleException(BundleErrorKind.Timeout, $"The server for {request.Url} {what} ({received} bytes received).", ex);
        }
        catch (OperationCanceledException)
        {
            // Cancelling keeps resumable bytes too, so fetching again later continues from them.
            broken = true;
            throw;
        }
        catch (HttpRequestException ex)
        {
            broken = true;
            throw new BundleException(BundleErrorKind.Network, $"Could not download {request.Url}: {ex.Message}", ex);
        }
        catch (IOException ex) when (!cancel.IsCancellationRequested)
        {
            broken = true;
            // Bytes known to be missing make this Truncated, for example 1200 of 5000; with an
            // unknown or fully received length it is a Network error.
            if (announced is { } expected && received < expected)
                throw new BundleException(BundleErrorKind.Truncated, $"The connection for {request.Url} broke after {received} of {expected} bytes: {ex.Message}", ex);
            throw new BundleException(BundleErrorKind.Network, $"The download of {request.Url} failed after {received} bytes: {ex.Message}", ex);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            // a connection that broke keeps its bytes for a range request; anything refused goes
            if (committed) BundleCache.TryDelete(PartialDownload.InfoPathOf(part));
            else if (!(broken && resumable && received > 0)) PartialDownload.Delete(part);
        }
    }

    /// <summary>
    /// The first request is hop 0, so up to six requests are sent, and a redirect in answer to the
    /// sixth ends the download.
    /// </summary>
    private const int MaxRedirects = 5;

    /// <summary>GET with the resume range, following up to five redirects, each to an absolute http or https address.</summary>
    private async Task<HttpResponseMessage> SendFollowingRedirects(BundleRequest request, Uri uri, PartialDownload? resume, CancellationToken token)
    {
        for (int hop = 0; ; hop++)
        {
            // Built anew for each hop because a request message cannot be sent twice; the range
            // headers are therefore repeated as well.
            var message = new HttpRequestMessage(HttpMethod.Get, uri);
            if (resume is not null)
            {
                message.Headers.Range = new RangeHeaderValue(resume.Length, null);
                // If-Range asks for the rest only if the file is unchanged, and otherwise for all
                // of it, so old and new bytes are not joined. Without a usable ETag, LastModified
                // must be set.
                message.Headers.IfRange = resume.ETag is { } tag && EntityTagHeaderValue.TryParse(tag, out var etag)
                    ? new RangeConditionHeaderValue(etag)
                    : new RangeConditionHeaderValue(resume.LastModified!.Value);
            }
            HttpResponseMessage response;
            // Returns once the headers are in, leaving the body to be streamed. The caller owns
            // the returned response; those of redirects are disposed here.
            try { response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false); }
            finally { message.Dispose(); }
            int status = (int)response.StatusCode;
            // Other 3xx answers are returned too and fail the caller's status check.
            if (status is not (301 or 302 or 303 or 307 or 308)) return response;
            var location = response.Headers.Location;
            response.Dispose();
            if (hop >= MaxRedirects)
                throw new BundleException(BundleErrorKind.HttpStatus, $"The download of {request.Url} was redirected more than {MaxRedirects} times.");
            if (location is null)
                throw new BundleException(BundleErrorKind.HttpStatus, $"The server answered {status} without a Location for {request.Url}.");
            // A relative Location is resolved against the current hop, not the first address, so
            // after a change of host it stays on the new one.
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                throw new BundleException(BundleErrorKind.InvalidAddress, $"The download of {request.Url} was redirected to \"{BundlePath.Printable(next.OriginalString)}\", which is not an http or https address.");
            uri = next;
        }
    }

    /// <summary>
    /// Stores the value before raising the flag, so a reader that sees the flag also finds a value.
    /// </summary>
    private void OnNetworkChanged(object? sender, NetworkAvailabilityEventArgs e)
    {
        _networkAvailable = e.IsAvailable;
        _networkKnown = true;
    }

    /// <summary>
    /// Does nothing the second time. The event is static and would otherwise keep this object
    /// alive. Running requests are not waited for, and Fetch throws from now on.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_subscribed) NetworkChange.NetworkAvailabilityChanged -= OnNetworkChanged;
        _http.Dispose();
    }
}
