/*
 * Converts a PreferenceTable to and from the JSON preference file. Writing walks one sorted key
 * list once per value kind, so each kind lands in its own object. Reading goes through stages:
 * parse the bytes, check the version, check the shape of the whole document, and only then load
 * entries one at a time. A problem in the early stages rejects the file with a reason, while a bad
 * entry only adds a line to the dropped list.
 */
using System.Globalization;
using System.Text.Json;

namespace Kalvost.Engine.Prefs;

/// <summary>
/// Layout of the preference file: a version and one object per value kind, keys in ordinal order.
/// <code>{ "version": 1, "int": { "cash": 1200 }, "float": { "SliderValue": 0.05 }, "string": { "Inter": "x" } }</code>
/// Non-finite floats are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PrefsFile
{
    /// <summary>
    /// Read accepts exactly this number, so raising it makes files written with the earlier number
    /// unreadable unless Read learns to handle them.
    /// </summary>
    public const int CurrentVersion = 1;
    public const string VersionProperty = "version";
    public const string IntProperty = "int";
    public const string FloatProperty = "float";
    public const string StringProperty = "string";

    /// <summary>
    /// Valid files nest two objects deep. Anything nested beyond 8 levels fails the parse and
    /// rejects the whole file, while shallower stray nesting is dropped as a single bad entry.
    /// </summary>
    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        MaxDepth = 8,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>
    /// The caller supplies the key list as working space and keeps ownership of the writer, which
    /// is flushed here but not disposed.
    /// </summary>
    public static void Write(PreferenceTable table, Utf8JsonWriter writer, List<string> sortedKeys)
    {
        table.CopySortedKeys(sortedKeys);
        writer.WriteStartObject();
        writer.WriteNumber(VersionProperty, CurrentVersion);
        WriteGroup(table, writer, sortedKeys, PrefKind.Int, IntProperty);
        WriteGroup(table, writer, sortedKeys, PrefKind.Float, FloatProperty);
        WriteGroup(table, writer, sortedKeys, PrefKind.String, StringProperty);
        writer.WriteEndObject();
        // The writer buffers its output, so without this the end of the JSON might not reach the
        // destination.
        writer.Flush();
    }

    private static void WriteGroup(PreferenceTable table, Utf8JsonWriter writer, List<string> keys, PrefKind kind, string name)
    {
        // The group is written even when no key matches, giving an empty object such as "string":
        // {}.
        writer.WriteStartObject(name);
        for (int i = 0; i < keys.Count; i++)
        {
            string key = keys[i];
            // The list holds keys of every kind, so each pass skips the others: with cash as an
            // int and SliderValue as a float, the Int pass writes only cash.
            if (!table.TryGetValue(key, out var v) || v.Kind != kind) continue;
            switch (kind)
            {
                case PrefKind.Int:
                    writer.WriteNumber(key, v.Int);
                    break;
                case PrefKind.Float:
                    // WriteNumber throws on NaN and infinities because JSON has no such numbers.
                    // The invariant culture yields the exact spellings that TryReadValue matches.
                    if (float.IsFinite(v.Float)) writer.WriteNumber(key, v.Float);
                    else writer.WriteString(key, v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(key, v.String);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Loads the file's entries into the table. Returns null when the file was usable (entries that could
    /// not be read are listed in <paramref name="dropped"/>), else why the whole file is unusable.
    /// </summary>
    public static string? Read(ReadOnlyMemory<byte> bytes, PreferenceTable table, List<string> dropped)
    {
        if (bytes.Length == 0) return "the file is empty";
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        // JsonDocument does not accept a byte order mark in raw bytes, so it is sliced off first,
        // without copying the rest.
        if (bytes.Span.StartsWith(bom)) bytes = bytes[bom.Length..];

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, s_documentOptions);
        }
        catch (JsonException e)
        {
            return "it is not valid JSON (" + FirstSentence(e.Message) + ")";
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"its top level is {Describe(root.ValueKind)}, not an object";
            if (!root.TryGetProperty(VersionProperty, out var version)) return "it has no \"version\" field";
            // The kind is tested first because TryGetInt32 throws on a non-number. A value such as
            // 1.5 is a number but fails the conversion.
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v))
                return "its \"version\" field is not a whole number";
            if (v != CurrentVersion) return $"it has format version {v}, this build reads version {CurrentVersion}";

            // This pass loads nothing, so a malformed group rejects the file before the table is
            // touched: with a good "int" object and "float": [], no int entry is loaded.
            foreach (var prop in root.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case VersionProperty:
                        break;
                    case IntProperty:
                    case FloatProperty:
                    case StringProperty:
                        if (prop.Value.ValueKind != JsonValueKind.Object)
                            return $"its \"{prop.Name}\" field is {Describe(prop.Value.ValueKind)}, not an object";
                        break;
                    default:
                        dropped.Add($"unknown field {PrefText.Preview(prop.Name)}");
                        break;
                }
            }

            // EnumerateObject below would throw on a non-object, and the pass above has already
            // ruled that out for the three groups.
            foreach (var prop in root.EnumerateObject())
            {
                PrefKind kind;
                switch (prop.Name)
                {
                    case IntProperty: kind = PrefKind.Int; break;
                    case FloatProperty: kind = PrefKind.Float; break;
                    case StringProperty: kind = PrefKind.String; break;
                    default: continue;
                }
                foreach (var entry in prop.Value.EnumerateObject())
                {
                    // Count includes entries the table held before this call. Hitting the limit
                    // keeps what was loaded, adds one line for the remainder and still reports the
                    // file as usable.
                    if (table.Count >= PreferenceLimits.MaxEntries)
                    {
                        dropped.Add($"entry {PrefText.Preview(entry.Name)} and the rest: more than {PreferenceLimits.MaxEntries} entries");
                        return null;
                    }
                    if (!TryReadValue(entry.Value, kind, out var value))
                    {
                        dropped.Add($"{PrefText.Preview(entry.Name)} in \"{prop.Name}\": {Describe(entry.Value.ValueKind)} is not a valid {prop.Name} value");
                        continue;
                    }
                    // The table can still refuse a well-formed value; its reason is recorded and
                    // loading continues with the next entry.
                    if (!table.TryLoad(entry.Name, value, out string? problem))
                        dropped.Add($"{PrefText.Preview(entry.Name)} in \"{prop.Name}\": {problem}");
                }
            }
        }
        return null;
    }

    private static bool TryReadValue(JsonElement e, PrefKind kind, out PrefValue value)
    {
        value = default;
        switch (kind)
        {
            case PrefKind.Int:
                // Fractions and numbers outside the 32-bit range, such as 3000000000, are refused
                // rather than rounded or wrapped.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) return false;
                value = PrefValue.OfInt(i);
                return true;
            case PrefKind.Float:
                if (e.ValueKind == JsonValueKind.Number)
                {
                    // Out-of-range numbers would silently become infinities; refuse them instead.
                    if (!e.TryGetSingle(out float f) || !float.IsFinite(f)) return false;
                    value = PrefValue.OfFloat(f);
                    return true;
                }
                if (e.ValueKind == JsonValueKind.String)
                {
                    // The match is exact and case-sensitive, so "nan" or a quoted "1.5" falls
                    // through to the refusal below.
                    switch (e.GetString())
                    {
                        case "NaN": value = PrefValue.OfFloat(float.NaN); return true;
                        case "Infinity": value = PrefValue.OfFloat(float.PositiveInfinity); return true;
                        case "-Infinity": value = PrefValue.OfFloat(float.NegativeInfinity); return true;
                    }
                }
                return false;
            default:
                // JSON null has its own kind and is refused here, which is why GetString cannot
                // return null on the next line.
                if (e.ValueKind != JsonValueKind.String) return false;
                value = PrefValue.OfString(e.GetString()!);
                return true;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string FirstSentence(string message)
    {
        // Searching for a dot plus a space leaves dots inside numbers alone and cuts off the
        // position details the parser appends: "Bad token. LineNumber: 0" becomes "Bad token".
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot < 0 ? message.TrimEnd('.') : message[..dot];
    }
}
