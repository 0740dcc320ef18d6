using System.Text.Json;

namespace Kalvost.Engine.Bundles;

/// <summary>
/// A download that broke off, kept beside the cache (never in it) so the next fetch asks only for
/// the rest: the bytes so far in <c>.part</c> and, in <c>.part.json</c>, the server's validator
/// (ETag or Last-Modified) and the full size. Without a validator nothing is kept: a range is only
/// safe when the server can say the file is still the one the first bytes came from.
/// </summary>
public sealed class PartialDownload
{
    private const int MaxInfoBytes = 4096;

    private PartialDownload(string dataPath, long length, long total, string? etag, DateTimeOffset? lastModified)
    {
        DataPath = dataPath;
        Length = length;
        Total = total;
        ETag = etag;
        LastModified = lastModified;
    }

    public string DataPath { get; }

    /// <summary>Bytes already on disk.</summary>
    public long Length { get; }

    /// <summary>The full size the server announced.</summary>
    public long Total { get; }

    public string? ETag { get; }

    public DateTimeOffset? LastModified { get; }

    public static string InfoPathOf(string dataPath) => dataPath + ".json";

    /// <summary>
    /// The partial download kept at <paramref name="dataPath"/>, or null. Anything that does not add
    /// up (no info, bad info, more bytes than announced, over <paramref name="limit"/>) is deleted.
    /// </summary>
    public static PartialDownload? TryOpen(string dataPath, long limit)
    {
        string info = InfoPathOf(dataPath);
        if (!File.Exists(dataPath) && !File.Exists(info)) return null;
        try
        {
            var data = new FileInfo(dataPath);
            var meta = new FileInfo(info);
            if (data.Exists && meta.Exists && data.LinkTarget is null && meta.LinkTarget is null && meta.Length <= MaxInfoBytes)
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(info));
                var root = doc.RootElement;
                long total = root.TryGetProperty("total", out var t) && t.TryGetInt64(out long n) ? n : -1;
                string? etag = root.TryGetProperty("etag", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                DateTimeOffset? modified = root.TryGetProperty("lastModified", out var m) && m.ValueKind == JsonValueKind.String && DateTimeOffset.TryParse(m.GetString(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var when) ? when : null;
                if (total > 0 && total <= limit && data.Length > 0 && data.Length < total && (etag is not null || modified is not null))
                    return new PartialDownload(dataPath, data.Length, total, etag, modified);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException) { }
        Delete(dataPath);
        return null;
    }

    /// <summary>Records what a later range request must check; written before the body so a crash mid-body still resumes.</summary>
    public static void WriteInfo(string dataPath, long total, string? etag, DateTimeOffset? lastModified)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("total", total);
            if (etag is not null) w.WriteString("etag", etag);
            if (lastModified is { } when) w.WriteString("lastModified", when.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        File.WriteAllBytes(InfoPathOf(dataPath), stream.ToArray());
    }

    /// <summary>Deletes the data and its info (best effort).</summary>
    public static void Delete(string dataPath)
    {
        BundleCache.TryDelete(dataPath);
        BundleCache.TryDelete(InfoPathOf(dataPath));
    }
}
