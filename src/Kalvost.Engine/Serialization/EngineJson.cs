using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kalvost.Engine.Serialization;

/// <summary>
/// JSON text of engine values: vectors, quaternions and colours as compact objects ({"x":1,"y":2,"z":3}),
/// public fields included (plain records such as a hit record are field bags), NaN and infinities as the
/// named literals "NaN", "Infinity", "-Infinity". Reading is strict (no comments, no trailing commas,
/// no duplicate properties) and bounded in depth and length, because this text crosses the network.
/// </summary>
public static class EngineJson
{
    /// <summary>Deepest nesting accepted when reading or produced when writing.</summary>
    public const int MaxDepth = 32;

    /// <summary>Longest text <see cref="FromJson{T}"/> accepts, in UTF-16 code units.</summary>
    public const int MaxTextLength = 4 * 1024 * 1024;

    /// <summary>The shared, read-only options (compact output).</summary>
    public static JsonSerializerOptions Options { get; } = Freeze(CreateOptions(indented: false));

    /// <summary>The same options with indented output, for files people read.</summary>
    public static JsonSerializerOptions IndentedOptions { get; } = Freeze(CreateOptions(indented: true));

    /// <summary>A fresh, mutable copy of the engine options, for callers that add converters of their own.</summary>
    public static JsonSerializerOptions CreateOptions(bool indented = false)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            MaxDepth = MaxDepth,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            AllowDuplicateProperties = false,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new Vector3JsonConverter());
        options.Converters.Add(new Vector4JsonConverter());
        options.Converters.Add(new QuaternionJsonConverter());
        options.Converters.Add(new ColorJsonConverter());
        return options;
    }

    /// <summary>The value as JSON text; throws <see cref="EngineJsonException"/> when it cannot be written.</summary>
    public static string ToJson<T>(T value, bool indented = false)
    {
        try
        {
            return JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new EngineJsonException($"Cannot write a {typeof(T).Name} as JSON: {e.Message}", e);
        }
    }

    /// <summary>The value the JSON text holds; throws <see cref="EngineJsonException"/> for malformed or mismatched text.</summary>
    public static T FromJson<T>(string json)
    {
        if (json is null) throw new EngineJsonException($"Cannot read a {typeof(T).Name}: the text is null.");
        if (json.Length > MaxTextLength)
            throw new EngineJsonException($"Cannot read a {typeof(T).Name}: the text is {json.Length} characters long (limit {MaxTextLength}).");
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new EngineJsonException($"Cannot read a {typeof(T).Name} from JSON: {e.Message}", e);
        }
        if (value is null) throw new EngineJsonException($"Cannot read a {typeof(T).Name}: the JSON text is null.");
        return value;
    }

    /// <summary>Like <see cref="FromJson{T}"/> but reports failure instead of throwing, for input from the network.</summary>
    public static bool TryFromJson<T>(string json, out T? value, out string? error)
    {
        try
        {
            value = FromJson<T>(json);
            error = null;
            return true;
        }
        catch (EngineJsonException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    private static JsonSerializerOptions Freeze(JsonSerializerOptions options)
    {
        options.MakeReadOnly();
        return options;
    }
}
