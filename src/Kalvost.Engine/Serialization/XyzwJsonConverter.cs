/*
 * Holds the JSON reading and writing for four-float types, so that a subclass supplies only two
 * conversions and a type name. Read fills a buffer through JsonComponents.Read and passes its
 * slots to Create; Write takes the components from Split and emits them in x, y, z, w order.
 * Create and Split must agree on component order, or a value would change in a round trip.
 */
using System.Collections.Immutable;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kalvost.Engine.Serialization;

/// <summary>The shared form of four-component values: {"x":..,"y":..,"z":..,"w":..}, strict on read.</summary>
internal abstract class XyzwJsonConverter<T> : JsonConverter<T>
{
    /// <summary>
    /// Slots follow this order: Read passes slot 3, "w", as the last argument of Create.
    /// </summary>
    private static readonly ImmutableArray<string> Names = ["x", "y", "z", "w"];
    private static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");
    private static readonly JsonEncodedText W = JsonEncodedText.Encode("w");

    private readonly string _typeName;

    protected XyzwJsonConverter(string typeName) => _typeName = typeName;

    protected abstract T Create(float x, float y, float z, float w);

    protected abstract (float X, float Y, float Z, float W) Split(T value);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[Names.Length];
        JsonComponents.Read(ref reader, Names.AsSpan(), c, Names.Length, _typeName);
        return Create(c[0], c[1], c[2], c[3]);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        var (x, y, z, w) = Split(value);
        writer.WriteStartObject();
        JsonFloats.Write(writer, X, x);
        JsonFloats.Write(writer, Y, y);
        JsonFloats.Write(writer, Z, z);
        JsonFloats.Write(writer, W, w);
        writer.WriteEndObject();
    }
}
