using System.Text;

namespace Kalvost.Engine.Bundles;

/// <summary>
/// A bundle whose every entry has been checked against its manifest (made only by
/// <see cref="BundleReader"/>). Immutable and world-free: mount it on a world with
/// <see cref="BundleSystem.Mount"/> to load its scenes.
/// </summary>
public sealed class ContentBundle
{
    private readonly Dictionary<string, byte[]> _files;
    private readonly string[] _scenePaths;

    internal ContentBundle(BundleManifest manifest, Dictionary<string, byte[]> files, long archiveBytes)
    {
        Manifest = manifest;
        _files = files;
        ArchiveBytes = archiveBytes;
        var scenes = new List<string>();
        long total = 0;
        foreach (var e in manifest.Entries)
        {
            total += e.Size;
            if (e.Path.EndsWith(BundleManifest.SceneExtension, StringComparison.Ordinal)) scenes.Add(e.Path);
        }
        _scenePaths = scenes.ToArray();
        TotalBytes = total;
    }

    public BundleManifest Manifest { get; }

    public string Name => Manifest.Name;

    public int Version => Manifest.Version;

    /// <summary>Size of the archive this bundle was read from.</summary>
    public long ArchiveBytes { get; }

    /// <summary>Sum of all entry sizes, uncompressed.</summary>
    public long TotalBytes { get; }

    /// <summary>True when the bundle holds at least one scene description.</summary>
    public bool HasScenes => _scenePaths.Length > 0;

    /// <summary>Paths of the scene descriptions, in manifest order.</summary>
    public IReadOnlyList<string> ScenePaths => _scenePaths;

    /// <summary>A copy of <see cref="ScenePaths"/>.</summary>
    public string[] GetAllScenePaths() => (string[])_scenePaths.Clone();

    /// <summary>The scene name a path loads under: its file name without extension ("scenes/Forest.scene" → "Forest").</summary>
    public static string SceneNameOf(string scenePath) => Path.GetFileNameWithoutExtension(scenePath);

    public bool Contains(string path) => _files.ContainsKey(path);

    /// <summary>The verified bytes of an entry; a path not in the bundle throws <see cref="BundleException"/>.</summary>
    public ReadOnlyMemory<byte> GetBytes(string path)
        => _files.TryGetValue(path, out var data) ? data : throw new BundleException(BundleErrorKind.MissingEntry, $"Bundle '{Name}' has no entry \"{BundlePath.Printable(path)}\".");

    public bool TryGetBytes(string path, out ReadOnlyMemory<byte> data)
    {
        if (_files.TryGetValue(path, out var bytes)) { data = bytes; return true; }
        data = default;
        return false;
    }

    /// <summary>An entry decoded as UTF-8 (invalid sequences are refused).</summary>
    public string GetText(string path)
    {
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(GetBytes(path).Span); }
        catch (DecoderFallbackException ex) { throw new BundleException(BundleErrorKind.Corrupt, $"Bundle '{Name}': entry \"{path}\" is not valid UTF-8 text.", ex); }
    }

    public override string ToString() => Manifest.ToString();
}
