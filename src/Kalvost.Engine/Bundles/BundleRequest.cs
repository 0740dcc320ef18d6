namespace Kalvost.Engine.Bundles;

/// <summary>
/// A fetch in progress, polled from the main thread each frame: progress 0..1, bytes so far, and
/// once <see cref="IsDone"/> either <see cref="Bundle"/> or <see cref="Error"/>. Written by a
/// background task; every property is safe to read from any thread.
/// </summary>
public sealed class BundleRequest
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _isDone;
    private volatile float _progress;
    private long _downloaded;
    private long _total = -1;
    private volatile ContentBundle? _bundle;
    private volatile BundleException? _error;
    private volatile string? _cacheRejection;
    private volatile string? _cacheError;

    internal BundleRequest(string url, int version, string? cacheKey = null)
    {
        Url = url;
        Version = version;
        CacheKey = cacheKey ?? url;
    }

    public string Url { get; }

    /// <summary>What the bundle is cached under (the address unless the caller named another key).</summary>
    public string CacheKey { get; }

    public int Version { get; }

    /// <summary>0..1; below 1 until the bundle is verified and ready.</summary>
    public float Progress => _progress;

    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>The size the server announced, or -1 when it did not.</summary>
    public long TotalBytes => Interlocked.Read(ref _total);

    public bool IsDone => _isDone;

    public bool Succeeded => _isDone && _bundle is not null;

    /// <summary>The verified bundle once done and successful.</summary>
    public ContentBundle? Bundle => _bundle;

    /// <summary>Why the fetch failed, once done and failed.</summary>
    public BundleException? Error => _error;

    /// <summary>True when the bundle came from the cache without a download.</summary>
    public bool FromCache { get; private set; }

    /// <summary>Why a cached copy was thrown away before downloading, if one was.</summary>
    public string? CacheRejection => _cacheRejection;

    /// <summary>Why a good download could not be kept in the cache (the bundle is still delivered), if so.</summary>
    public string? CacheError => _cacheError;

    /// <summary>Completes (never faults) when the request is done.</summary>
    public Task Completion => _done.Task;

    /// <summary>Asks the download to stop; the request ends with <see cref="BundleErrorKind.Cancelled"/> unless it already finished.</summary>
    public void Cancel()
    {
        if (!_isDone) _cancel.Cancel();
    }

    internal CancellationToken CancelToken => _cancel.Token;

    internal void SetTotal(long total) => Interlocked.Exchange(ref _total, total);

    internal void SetDownloaded(long bytes)
    {
        Interlocked.Exchange(ref _downloaded, bytes);
        long total = TotalBytes;
        if (total > 0) _progress = Math.Min(0.99f, (float)((double)bytes / total));
    }

    internal void SetCacheRejection(string? reason) => _cacheRejection = reason;

    internal void SetCacheError(string reason) => _cacheError = reason;

    internal void Succeed(ContentBundle bundle, bool fromCache)
    {
        FromCache = fromCache;
        if (fromCache)
        {
            Interlocked.Exchange(ref _total, bundle.ArchiveBytes);
            Interlocked.Exchange(ref _downloaded, bundle.ArchiveBytes);
        }
        _bundle = bundle;
        _progress = 1f;
        Finish();
    }

    internal void Fail(BundleException error)
    {
        _error = error;
        Finish();
    }

    private void Finish()
    {
        _isDone = true;
        _done.TrySetResult();
    }

    public override string ToString()
        => _isDone ? (_bundle is not null ? $"{Url} v{Version}: done{(FromCache ? " (cached)" : "")}" : $"{Url} v{Version}: failed ({_error?.Kind})") : $"{Url} v{Version}: {Progress:P0}";
}
