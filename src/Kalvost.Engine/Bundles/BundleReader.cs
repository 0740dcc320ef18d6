/*
 * Turns a zip archive into a ContentBundle whose files match its manifest, or throws. The byte
 * array and file overloads open a stream and pass it to Read(Stream), which opens the zip, hands
 * it to ReadArchive and turns zip library errors into BundleException. ReadArchive goes from cheap
 * checks to costly ones: names and declared sizes, then the manifest, then the match between
 * manifest and archive in both directions, and last the contents, which ReadExactly unpacks for
 * hashing. Limits is the only state kept between calls and has no setter, so each call works on
 * its own data.
 */
using System.IO.Compression;
using System.Security.Cryptography;

namespace Kalvost.Engine.Bundles;

/// <summary>
/// Opens a bundle archive and checks all of it before anything uses it: the limits (entry count,
/// declared and actual sizes, compression ratio), every entry name, the manifest, that the
/// archive holds exactly the listed files, and every size and SHA-256. Any problem is a
/// <see cref="BundleException"/> naming the entry. Thread-safe; use one reader for many bundles.
/// </summary>
public sealed class BundleReader
{
    public BundleReader(BundleLimits? limits = null) => Limits = limits ?? BundleLimits.Default;

    public BundleLimits Limits { get; }

    public ContentBundle Read(byte[] archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        using var stream = new MemoryStream(archive, writable: false);
        return Read(stream);
    }

    /// <summary>
    /// File errors, a missing file included, come out as BundleException of kind Cache, so callers
    /// handle them like a refused bundle.
    /// </summary>
    public ContentBundle ReadFile(string path)
    {
        try
        {
            // Sharing Delete lets the file be deleted or renamed while it is being read; opening
            // it for writing stays blocked until the stream closes.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16);
            return Read(stream);
        }
        catch (IOException ex) { throw new BundleException(BundleErrorKind.Cache, $"Could not read bundle file '{path}': {ex.Message}", ex); }
        catch (UnauthorizedAccessException ex) { throw new BundleException(BundleErrorKind.Cache, $"Could not read bundle file '{path}': {ex.Message}", ex); }
    }

    /// <summary>Reads from a seekable stream (left open).</summary>
    public ContentBundle Read(Stream archive)
    {
        ArgumentNullException.ThrowIfNull(archive);
        if (!archive.CanSeek) throw new ArgumentException("The archive stream must be seekable.", nameof(archive));
        // Counted from the current position, so the limit applies to what is left of the stream,
        // not to bytes already read.
        long length = archive.Length - archive.Position;
        if (length > Limits.MaxArchiveBytes) throw new BundleException(BundleErrorKind.TooLarge, $"The bundle archive is {length} bytes, more than the limit of {Limits.MaxArchiveBytes}.");
        if (length == 0) throw new BundleException(BundleErrorKind.Truncated, "The bundle archive is empty.");
        ZipArchive zip;
        // The constructor looks for the zip's directory at the end of the stream, so a file cut
        // short usually fails here. leaveOpen keeps the stream the caller's to close.
        try { zip = new ZipArchive(archive, ZipArchiveMode.Read, leaveOpen: true); }
        catch (InvalidDataException ex) { throw new BundleException(BundleErrorKind.Corrupt, $"The bundle is not a readable zip archive (it may be truncated or corrupt): {ex.Message}", ex); }
        using (zip)
        {
            // Entry lists and entry data are read lazily, so the zip library can still throw long
            // after the constructor succeeded; those errors are translated here.
            try { return ReadArchive(zip, length); }
            catch (InvalidDataException ex) { throw new BundleException(BundleErrorKind.Corrupt, $"The bundle archive is corrupt: {ex.Message}", ex); }
            catch (EndOfStreamException ex) { throw new BundleException(BundleErrorKind.Truncated, $"The bundle archive ends early: {ex.Message}", ex); }
            catch (NotSupportedException ex) { throw new BundleException(BundleErrorKind.Corrupt, $"The bundle archive uses a zip feature this reader does not support (encryption or an unknown compression method): {ex.Message}", ex); }
        }
    }

    private ContentBundle ReadArchive(ZipArchive zip, long archiveBytes)
    {
        var all = zip.Entries;
        // The extra one is the manifest, which does not list itself. Directory entries count too:
        // with a limit of 100, 101 entries of any sort pass and 102 do not.
        if (all.Count > Limits.MaxEntries + 1) throw new BundleException(BundleErrorKind.TooLarge, $"The bundle has {all.Count} entries, more than the limit of {Limits.MaxEntries}.");

        // Names and declared sizes first: nothing is decompressed until the whole archive passes.
        var byName = new Dictionary<string, ZipArchiveEntry>(StringComparer.OrdinalIgnoreCase);
        ZipArchiveEntry? manifestEntry = null;
        long declaredTotal = 0;
        foreach (var entry in all)
        {
            string name = entry.FullName;
            bool isDirectory = name.EndsWith('/');
            // The path rules refuse an empty last segment, so a directory's closing slash is cut
            // first: "art/" is checked as "art", while "art//" becomes "art/" and is refused.
            BundlePath.Check(isDirectory ? name[..^1] : name, Limits.MaxPathLength);
            if (!byName.TryAdd(name, entry)) throw new BundleException(BundleErrorKind.DuplicateEntry, $"Refused entry \"{BundlePath.Printable(name)}\": the archive holds it twice (names are compared ignoring case).");
            if (isDirectory)
            {
                if (entry.Length != 0) throw new BundleException(BundleErrorKind.Corrupt, $"Directory entry \"{name}\" has content.");
                continue;
            }
            if (entry.Length > Limits.MaxEntryBytes) throw new BundleException(BundleErrorKind.TooLarge, $"Entry \"{name}\" is {entry.Length} bytes uncompressed, more than the limit of {Limits.MaxEntryBytes}.");
            declaredTotal += entry.Length;
            if (declaredTotal > Limits.MaxTotalBytes) throw new BundleException(BundleErrorKind.TooLarge, $"The bundle holds more than {Limits.MaxTotalBytes} bytes uncompressed.");
            // Small entries skip the ratio test. With a ratio limit of 100, an entry packed into
            // 2,000 bytes may declare 200,000 bytes but not 200,001. Math.Max keeps a packed size
            // of 0 from causing a division by zero in the message.
            if (entry.Length >= Limits.RatioFloorBytes && entry.Length > (long)Limits.MaxCompressionRatio * Math.Max(1, entry.CompressedLength))
                throw new BundleException(BundleErrorKind.TooLarge, $"Entry \"{name}\" expands {entry.Length / Math.Max(1, entry.CompressedLength)} times, more than the limit of {Limits.MaxCompressionRatio} (a zip bomb?).");
            // The match is exact, so "Manifest.json" is not taken as the manifest.
            if (string.Equals(name, BundleManifest.FileName, StringComparison.Ordinal)) manifestEntry = entry;
        }
        if (manifestEntry is null) throw new BundleException(BundleErrorKind.InvalidManifest, "The bundle has no manifest.json at its top level.");
        if (manifestEntry.Length > Limits.MaxManifestBytes) throw new BundleException(BundleErrorKind.TooLarge, $"manifest.json is {manifestEntry.Length} bytes, more than the limit of {Limits.MaxManifestBytes}.");

        // The declared length was just checked against the manifest limit, which bounds the buffer
        // ReadExactly allocates.
        var manifest = BundleManifest.Parse(ReadExactly(manifestEntry, manifestEntry.Length));
        if (manifest.Entries.Count > Limits.MaxEntries) throw new BundleException(BundleErrorKind.TooLarge, $"The manifest lists {manifest.Entries.Count} entries, more than the limit of {Limits.MaxEntries}.");

        var listed = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { BundleManifest.FileName };
        foreach (var e in manifest.Entries)
        {
            BundlePath.Check(e.Path, Limits.MaxPathLength);
            listed.Add(e.Path);
            // The lookup ignores case, so the found name is compared again exactly: "Tree.png" in
            // the manifest does not match "tree.png" in the archive.
            if (!byName.TryGetValue(e.Path, out var z) || z.FullName != e.Path)
                throw new BundleException(BundleErrorKind.MissingEntry, $"Bundle '{manifest.Name}': entry \"{e.Path}\" is listed in the manifest but not in the archive.");
            if (z.Length != e.Size)
                throw new BundleException(BundleErrorKind.SizeMismatch, $"Bundle '{manifest.Name}': entry \"{e.Path}\" is {z.Length} bytes in the archive, the manifest says {e.Size}.");
        }
        // The loop above proves that each listed file exists; this one proves the reverse.
        // Directory entries are exempt because they carry no content.
        foreach (var entry in all)
            if (!entry.FullName.EndsWith('/') && !listed.Contains(entry.FullName))
                throw new BundleException(BundleErrorKind.UnlistedEntry, $"Bundle '{manifest.Name}': entry \"{BundlePath.Printable(entry.FullName)}\" is in the archive but not in the manifest.");

        var files = new Dictionary<string, byte[]>(manifest.Entries.Count, StringComparer.Ordinal);
        // A SHA-256 is 32 bytes; both buffers are allocated once, outside the loop, and reused for
        // each entry.
        Span<byte> hash = stackalloc byte[32];
        Span<byte> expected = stackalloc byte[32];
        foreach (var e in manifest.Entries)
        {
            var data = ReadExactly(byName[e.Path], e.Size);
            SHA256.HashData(data, hash);
            Convert.FromHexString(e.Sha256, expected, out _, out _);
            if (!hash.SequenceEqual(expected))
                throw new BundleException(BundleErrorKind.HashMismatch, $"Bundle '{manifest.Name}': entry \"{e.Path}\" does not match its SHA-256 (the download is corrupt or was altered).");
            // Data is added only after its hash matched, and the bundle is built after the loop,
            // so one bad entry means no bundle at all.
            files.Add(e.Path, data);
        }
        return new ContentBundle(manifest, files, archiveBytes);
    }

    /// <summary>Reads exactly the declared size; more data than declared is refused, less is truncation.</summary>
    private static byte[] ReadExactly(ZipArchiveEntry entry, long size)
    {
        // Callers pass a size already held to a limit and equal to the entry's declared length, so
        // the allocation is bounded before any data is unpacked.
        var data = new byte[size];
        using var s = entry.Open();
        int read = s.ReadAtLeast(data, data.Length, throwOnEndOfStream: false);
        if (read < data.Length) throw new BundleException(BundleErrorKind.Truncated, $"Entry \"{entry.FullName}\" ends after {read} of its {size} bytes.");
        // The buffer is full by now, so one more byte is enough to show that the entry holds more
        // than it declared. An empty entry reaches this probe with zero bytes read.
        Span<byte> probe = stackalloc byte[1];
        if (s.Read(probe) > 0) throw new BundleException(BundleErrorKind.SizeMismatch, $"Entry \"{entry.FullName}\" holds more than its declared {size} bytes.");
        return data;
    }
}
