/*
 * Collects files in memory and turns them into a zip archive led by a manifest. Each add checks
 * the path and stores the bytes; hashing and compression wait until WriteTo, which builds the
 * manifest from the stored files, then writes it and the files in the order they were added.
 * Writing leaves the collected files unchanged, so more can be added and the bundle written again.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Kalvost.Engine.Bundles;

/// <summary>Builds a bundle archive: add files, and the writer computes the manifest (sizes and SHA-256) for them.</summary>
public sealed class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(string Path, byte[] Data)> _files = new();
    /// <summary>
    /// Ignores case, so once "scenes/A.scene" is added, "scenes/a.scene" is refused as a duplicate.
    /// </summary>
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);

    public BundleWriter(string name, int version)
    {
        var problem = BundleManifest.NameProblem(name);
        if (problem is not null) throw new ArgumentException($"Bundle name \"{name}\" {problem}.", nameof(name));
        ArgumentOutOfRangeException.ThrowIfNegative(version);
        Name = name;
        Version = version;
    }

    public string Name { get; }

    public int Version { get; }

    public BundleWriter Add(string path, ReadOnlySpan<byte> data)
    {
        BundlePath.Check(path);
        if (string.Equals(path, BundleManifest.FileName, StringComparison.OrdinalIgnoreCase)) throw new ArgumentException("The manifest is written by the writer.", nameof(path));
        if (!_names.Add(path)) throw new ArgumentException($"Entry \"{path}\" is already in the bundle.", nameof(path));
        // Copies the span, since the caller may reuse its buffer before the bytes are hashed and
        // written.
        _files.Add((path, data.ToArray()));
        return this;
    }

    public BundleWriter AddText(string path, string text) => Add(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds a scene description as "scenes/<paramref name="sceneName"/>.scene".</summary>
    public BundleWriter AddScene(string sceneName, string json) => AddText($"scenes/{sceneName}{BundleManifest.SceneExtension}", json);

    public BundleManifest BuildManifest()
    {
        var entries = new List<BundleEntry>(_files.Count);
        foreach (var (path, data) in _files) entries.Add(new BundleEntry(path, data.Length, Convert.ToHexStringLower(SHA256.HashData(data))));
        return new BundleManifest(Name, Version, entries);
    }

    public void WriteTo(Stream output, CompressionLevel level = CompressionLevel.Optimal)
    {
        var manifest = BuildManifest().ToJson();
        // The caller keeps ownership of the output stream; disposing the archive on return writes
        // the zip's central directory.
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        Write(zip, BundleManifest.FileName, manifest, level);
        foreach (var (path, data) in _files) Write(zip, path, data, level);
    }

    public byte[] ToArray(CompressionLevel level = CompressionLevel.Optimal)
    {
        using var ms = new MemoryStream();
        // The archive is already disposed when this returns, so the copy below includes the
        // central directory.
        WriteTo(ms, level);
        return ms.ToArray();
    }

    private static void Write(ZipArchive zip, string path, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(path, level);
        // Must precede Open: in Create mode the timestamp can't change once the entry is opened
        // for writing.
        entry.LastWriteTime = FixedTime; // the same content gives the same archive, so hosts keep one ETag
        using var s = entry.Open();
        s.Write(data);
    }
}
