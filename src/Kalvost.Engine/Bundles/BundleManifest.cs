/*
 * Holds the checked list of what a bundle declares and converts it to and from JSON. Parse checks
 * only the shape of the JSON and passes the values to the constructor, which applies the rules on
 * names, versions, paths, sizes and hashes, so instances built in code obey the same rules as
 * parsed ones. ToJson writes just the properties that Parse accepts. Sizes and hashes are checked
 * for form here, not against real file contents.
 */
using System.Text.Json;

namespace Kalvost.Engine.Bundles;

/// <summary>
/// What a bundle says it holds: name, version and every entry with its size and SHA-256.
/// Stored in the archive as <c>manifest.json</c>:
/// <c>{"name":"forest","version":1,"entries":[{"path":"scenes/Forest.scene","size":812,"sha256":"…"}]}</c>.
/// Entries whose path ends in <see cref="SceneExtension"/> are scene descriptions, in manifest order.
/// </summary>
public sealed class BundleManifest
{
    public const string FileName = "manifest.json";
    public const string SceneExtension = ".scene";
    public const int MaxNameLength = 64;

    /// <summary>
    /// A copy made by the constructor, so later changes to the caller's list do not reach the
    /// manifest.
    /// </summary>
    private readonly BundleEntry[] _entries;

    /// <summary>
    /// Stops at the first problem. The name is checked first because the later messages quote it.
    /// </summary>
    public BundleManifest(string name, int version, IReadOnlyList<BundleEntry> entries)
    {
        var nameProblem = NameProblem(name);
        if (nameProblem is not null) throw new BundleException(BundleErrorKind.InvalidManifest, $"Bundle name \"{BundlePath.Printable(name)}\" {nameProblem}.");
        if (version < 0) throw new BundleException(BundleErrorKind.InvalidManifest, $"Bundle '{name}' has a negative version ({version}).");
        // A null list is a mistake in the calling code and not bad bundle data, hence the
        // different exception; Parse never passes null.
        ArgumentNullException.ThrowIfNull(entries);
        _entries = new BundleEntry[entries.Count];
        // Case is ignored, so "scenes/A.scene" and "Scenes/a.scene" count as the same entry, in
        // line with DuplicateEntry.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < _entries.Length; i++)
        {
            var e = entries[i];
            // Comes before the path is compared or quoted in the messages below.
            BundlePath.Check(e.Path);
            if (string.Equals(e.Path, FileName, StringComparison.OrdinalIgnoreCase))
                throw new BundleException(BundleErrorKind.InvalidManifest, $"Bundle '{name}': the manifest must not list itself.");
            if (!seen.Add(e.Path)) throw new BundleException(BundleErrorKind.DuplicateEntry, $"Bundle '{name}': entry \"{e.Path}\" is listed twice.");
            if (e.Size < 0) throw new BundleException(BundleErrorKind.InvalidManifest, $"Bundle '{name}': entry \"{e.Path}\" has a negative size.");
            if (!IsSha256Hex(e.Sha256)) throw new BundleException(BundleErrorKind.InvalidManifest, $"Bundle '{name}': entry \"{e.Path}\" needs a SHA-256 of 64 hex digits.");
            // Hashes may be given in either case but are stored in lower case, the form
            // BundleEntry promises. The caller's record is left unchanged, as "with" makes a new
            // one.
            _entries[i] = e with { Sha256 = e.Sha256.ToLowerInvariant() };
        }
        Name = name;
        Version = version;
    }

    public string Name { get; }

    public int Version { get; }

    public IReadOnlyList<BundleEntry> Entries => _entries;

    /// <summary>Null when the name is usable (1..64 of letters, digits, '.', '_', '-'), else why not.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "is empty";
        if (name.Length > MaxNameLength) return $"is longer than {MaxNameLength} characters";
        // Only ASCII counts, so a letter such as "é" is refused. A name of 64 characters passes
        // the length test above, one of 65 does not.
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return "may hold only letters, digits, '.', '_' and '-'";
        return null;
    }

    /// <summary>Parses and checks manifest.json; every problem is a <see cref="BundleException"/>.</summary>
    public static BundleManifest Parse(ReadOnlySpan<byte> utf8Json)
    {
        JsonDocument doc;
        try
        {
            // A valid manifest nests three levels (object, array, entry). Anything deeper than 8
            // raises a JsonException and is reported as an invalid manifest.
            var reader = new Utf8JsonReader(utf8Json, new JsonReaderOptions { MaxDepth = 8 });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException ex)
        {
            throw new BundleException(BundleErrorKind.InvalidManifest, $"manifest.json is not valid JSON: {ex.Message}", ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad("the top level must be an object");
            // Null means "not seen yet", which keeps a missing property apart from a valid version
            // 0 or from an empty name, which the constructor refuses.
            string? name = null;
            int? version = null;
            List<BundleEntry>? entries = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name":
                        name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Bad("\"name\" must be text");
                        break;
                    case "version":
                        // The kind is tested first because TryGetInt32 throws on anything but a
                        // number. It returns false for 1.5 or 3000000000, so both are refused; a
                        // negative number passes and is left to the constructor.
                        version = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v) ? v : throw Bad("\"version\" must be a whole number");
                        break;
                    case "entries":
                        entries = ParseEntries(p.Value);
                        break;
                    default:
                        // Unknown properties are refused, not skipped. A new property must
                        // therefore be added here and in ToJson together, or Parse rejects what
                        // ToJson writes.
                        throw Bad($"unknown property \"{BundlePath.Printable(p.Name)}\"");
                }
            }
            if (name is null) throw Bad("\"name\" is missing");
            if (version is null) throw Bad("\"version\" is missing");
            if (entries is null) throw Bad("\"entries\" is missing");
            return new BundleManifest(name, version.Value, entries);
        }
    }

    private static List<BundleEntry> ParseEntries(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array) throw Bad("\"entries\" must be an array");
        var list = new List<BundleEntry>(array.GetArrayLength());
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw Bad("each entry must be an object");
            // Declared inside the loop so that an entry lacking a property cannot inherit the
            // value of the one before it.
            string? path = null, sha = null;
            long? size = null;
            foreach (var p in item.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "path": path = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Bad("an entry's \"path\" must be text"); break;
                    case "sha256": sha = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Bad("an entry's \"sha256\" must be text"); break;
                    // Read as 64 bits, so sizes above 2 GB fit. A negative size passes here and is
                    // refused by the constructor.
                    case "size": size = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out long s) ? s : throw Bad("an entry's \"size\" must be a whole number"); break;
                    default: throw Bad($"unknown entry property \"{BundlePath.Printable(p.Name)}\"");
                }
            }
            if (path is null || sha is null || size is null) throw Bad("each entry needs \"path\", \"size\" and \"sha256\"");
            list.Add(new BundleEntry(path, size.Value, sha));
        }
        return list;
    }

    /// <summary>The manifest as UTF-8 JSON, the way <see cref="Parse"/> reads it.</summary>
    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        // The writer has to be disposed before the stream is read, because that flushes its
        // buffered output; otherwise the end of the JSON would be missing. No entries gives an
        // empty array, which Parse accepts.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteNumber("version", Version);
            w.WriteStartArray("entries");
            foreach (var e in _entries)
            {
                w.WriteStartObject();
                w.WriteString("path", e.Path);
                w.WriteNumber("size", e.Size);
                w.WriteString("sha256", e.Sha256);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Tests the form only: 32 bytes written as two hex digits each make 64, in upper or lower
    /// case. Null is refused like any other bad value.
    /// </summary>
    private static bool IsSha256Hex(string? s)
    {
        if (s is null || s.Length != 64) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// Returns the exception and leaves throwing to the caller, so it also fits the throw
    /// expressions inside the conditionals above.
    /// </summary>
    private static BundleException Bad(string what) => new(BundleErrorKind.InvalidManifest, $"manifest.json is invalid: {what}.");

    public override string ToString() => $"Bundle {Name} v{Version} ({_entries.Length} entries)";
}
