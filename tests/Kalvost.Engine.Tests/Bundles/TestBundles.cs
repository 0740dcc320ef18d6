/*
 * Supplies bundle bytes to tests along two routes. Forest goes through BundleWriter, while Raw
 * assembles a zip entry by entry, so a caller can pass a manifest that disagrees with the files,
 * or leave it out. Nothing is kept between calls, and both routes return the finished archive as a
 * byte array.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Kalvost.Engine.Bundles;

namespace Kalvost.Engine.Tests.Bundles;

/// <summary>Builds good bundles through the writer and bad ones by hand.</summary>
public static class TestBundles
{
    public const string ForestScene = """
        { "objects": [
          { "id": "grove", "name": "Grove", "position": [0, 0, 5] },
          { "name": "Lamp", "parent": "grove", "tag": "Player", "layer": 4, "rotation": [0, 90, 0],
            "components": [ { "type": "Lamp", "fields": { "intensity": 2.5, "label": "north", "color": "#ff0000" } } ] }
        ] }
        """;

    public static byte[] Forest(int version = 1, int padding = 0)
    {
        var writer = new BundleWriter("forest", version).AddScene("Forest", ForestScene);
        if (padding > 0)
        {
            // The fixed seed gives the same bytes on each call, and random bytes hardly shrink
            // under compression, so the padding really adds size.
            var noise = new byte[padding];
            new Random(7).NextBytes(noise);
            writer.Add("textures/noise.bin", noise);
        }
        return writer.ToArray();
    }

    /// <summary>A zip whose manifest honestly lists every file given (so only what the test breaks is wrong).</summary>
    public static byte[] Raw(IEnumerable<(string Path, byte[] Data)> files, string? manifestOverride = null, string name = "raw", int version = 1, bool includeManifest = true)
    {
        var list = files.ToList();
        using var ms = new MemoryStream();
        // The zip directory is written when the archive is disposed, so this block must end before
        // ms is read.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            if (includeManifest)
            {
                string manifest = manifestOverride ?? ManifestFor(list, name, version);
                Write(zip, "manifest.json", Encoding.UTF8.GetBytes(manifest));
            }
            foreach (var (path, data) in list) Write(zip, path, data);
        }
        return ms.ToArray();
    }

    public static string ManifestFor(IEnumerable<(string Path, byte[] Data)> files, string name = "raw", int version = 1)
    {
        // Paths are JSON-escaped here, but name goes in raw below, so it must need no escaping.
        // Three bytes of data give size 3 and 64 lowercase hex digits.
        var entries = files.Select(f => $"{{\"path\":{System.Text.Json.JsonSerializer.Serialize(f.Path)},\"size\":{f.Data.Length},\"sha256\":\"{Convert.ToHexStringLower(SHA256.HashData(f.Data))}\"}}");
        return $"{{\"name\":\"{name}\",\"version\":{version},\"entries\":[{string.Join(",", entries)}]}}";
    }

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    private static void Write(ZipArchive zip, string path, byte[] data)
    {
        var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
        using var s = entry.Open();
        s.Write(data);
    }
}
