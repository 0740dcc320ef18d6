using System.Security.Cryptography;
using System.Text;

namespace Kalvost.Engine.Bundles;

/// <summary>
/// The versioned download cache on disk: one verified archive per key (an address or a name) and
/// version, under <c>&lt;root&gt;/bundles/&lt;hash of key&gt;/v&lt;version&gt;.bundle</c>. Files enter only
/// through <see cref="Commit"/> after verification, by rename from the cache's own temp folder, so a
/// half-written or refused download is never visible; a cached file that no longer verifies is
/// deleted on read. Safe to use from several threads.
/// </summary>
public sealed class BundleCache
{
    private const string Extension = ".bundle";

    public BundleCache(string? rootDirectory = null, BundleReader? reader = null)
    {
        Root = Path.GetFullPath(rootDirectory ?? CacheDirectory.Resolve());
        Reader = reader ?? new BundleReader();
        try
        {
            Directory.CreateDirectory(BundlesDirectory);
            Directory.CreateDirectory(TempDirectory);
            Directory.CreateDirectory(PartialDirectory);
            // Leftovers of a run that stopped mid-download.
            foreach (var stale in Directory.EnumerateFiles(TempDirectory)) TryDelete(stale);
            IsReady = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Problem = $"The download cache at '{Root}' cannot be used: {ex.Message}";
        }
    }

    public string Root { get; }

    public BundleReader Reader { get; }

    /// <summary>True when the cache directory exists and is writable; otherwise see <see cref="Problem"/>.</summary>
    public bool IsReady { get; }

    public string? Problem { get; }

    private string BundlesDirectory => Path.Combine(Root, "bundles");

    private string TempDirectory => Path.Combine(Root, "tmp");

    private string PartialDirectory => Path.Combine(Root, "partial");

    /// <summary>Where a broken-off download of a key and version is kept for resuming (outside the cached files).</summary>
    public string PartialPathFor(string key, int version)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return Path.Combine(PartialDirectory, $"{Convert.ToHexStringLower(hash.AsSpan(0, 16))}-v{version}.part");
    }

    /// <summary>Number of broken-off downloads kept for resuming.</summary>
    public int CountPartial() => IsReady && Directory.Exists(PartialDirectory) ? Directory.EnumerateFiles(PartialDirectory, "*.part").Count() : 0;

    /// <summary>The file a key and version are cached in (it may not exist).</summary>
    public string PathFor(string key, int version) => Path.Combine(KeyDirectory(key), $"v{version}{Extension}");

    /// <summary>True when a file is cached for the key and version (it is verified when loaded, not here).</summary>
    public bool IsCached(string key, int version) => IsReady && !string.IsNullOrEmpty(key) && File.Exists(PathFor(key, version));

    /// <summary>
    /// The cached bundle, verified, or null. A cached file that fails verification or holds another
    /// version is deleted, and <paramref name="rejection"/> says why.
    /// </summary>
    public ContentBundle? TryLoad(string key, int version, out string? rejection)
    {
        rejection = null;
        if (!IsReady) return null;
        string path = PathFor(key, version);
        if (!File.Exists(path)) return null;
        try
        {
            var bundle = Reader.ReadFile(path);
            if (bundle.Version == version) return bundle;
            rejection = $"The cached bundle for '{key}' is version {bundle.Version}, not {version}.";
        }
        catch (BundleException ex)
        {
            rejection = $"The cached bundle for '{key}' version {version} was refused and deleted: {ex.Message}";
        }
        TryDelete(path);
        return null;
    }

    /// <summary>A fresh path in the cache's temp folder (same disk as the cache, so commits are renames).</summary>
    public string CreateTempPath()
    {
        if (!IsReady) throw new BundleException(BundleErrorKind.Cache, Problem ?? "The download cache is not ready.");
        return Path.Combine(TempDirectory, $"{Guid.NewGuid():N}.part");
    }

    /// <summary>Moves a verified file into the cache for the key and version, replacing older versions of the key.</summary>
    public void Commit(string key, int version, string verifiedTempPath)
    {
        try
        {
            string dir = KeyDirectory(key);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "key.txt"), key, Encoding.UTF8);
            string target = PathFor(key, version);
            File.Move(verifiedTempPath, target, overwrite: true);
            foreach (var other in Directory.EnumerateFiles(dir, "*" + Extension))
                if (!string.Equals(other, target, StringComparison.Ordinal)) TryDelete(other);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new BundleException(BundleErrorKind.Cache, $"Could not store the bundle for '{key}' in the cache at '{Root}': {ex.Message}", ex);
        }
    }

    /// <summary>Deletes the cached versions of one key; returns true when something was deleted.</summary>
    public bool Remove(string key)
    {
        string dir = KeyDirectory(key);
        if (!Directory.Exists(dir)) return false;
        try { Directory.Delete(dir, recursive: true); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Empties the whole cache (cached files, partial downloads, temp files) and nothing else:
    /// links inside it are removed as links, never followed. False when something could not be deleted.
    /// </summary>
    public bool Clear()
    {
        if (!IsReady) return false;
        bool ok = true;
        foreach (var dir in new[] { BundlesDirectory, PartialDirectory, TempDirectory })
        {
            try
            {
                var info = new DirectoryInfo(dir);
                if (!info.Exists) continue;
                if (info.LinkTarget is not null) { ok = false; continue; } // not ours to empty
                foreach (var entry in info.EnumerateFileSystemInfos()) ok &= DeleteWithoutFollowing(entry);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { ok = false; }
        }
        return ok;
    }

    private static bool DeleteWithoutFollowing(FileSystemInfo entry)
    {
        try
        {
            if (entry.LinkTarget is not null || entry is FileInfo) { File.Delete(entry.FullName); return true; }
            bool ok = true;
            foreach (var child in ((DirectoryInfo)entry).EnumerateFileSystemInfos()) ok &= DeleteWithoutFollowing(child);
            if (ok) Directory.Delete(entry.FullName, recursive: false);
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Number of cached bundle files (all keys and versions).</summary>
    public int CountCached() => IsReady ? Directory.EnumerateFiles(BundlesDirectory, "*" + Extension, SearchOption.AllDirectories).Count() : 0;

    /// <summary>Number of files in the temp folder (downloads in progress).</summary>
    public int CountTemporary() => IsReady ? Directory.EnumerateFiles(TempDirectory).Count() : 0;

    private string KeyDirectory(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return Path.Combine(BundlesDirectory, Convert.ToHexStringLower(hash.AsSpan(0, 16)));
    }

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* best effort; stale temp files are swept at start */ }
    }
}
