/*
 * Converts Vector3 to and from JSON for System.Text.Json. Read passes Names and a stack buffer of
 * the same length to JsonComponents.Read, then builds the vector from the slots; Write emits the
 * keys between the object's braces through JsonFloats.Write.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kalvost.Engine.Serialization;

/// <summary>Writes a Vector3 as {"x":..,"y":..,"z":..} and reads it back.</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    /// <summary>
    /// The position of a name is its slot in Read's buffer, so reordering these would swap
    /// components on read but not on write.
    /// </summary>
    private static readonly ImmutableArray<string> Names = ["x", "y", "z"];
    private static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[Names.Length];
        JsonComponents.Read(ref reader, Names.AsSpan(), c, Names.Length, "Vector3");
        return new Vector3(c[0], c[1], c[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        JsonFloats.Write(writer, X, value.X);
        JsonFloats.Write(writer, Y, value.Y);
        JsonFloats.Write(writer, Z, value.Z);
        writer.WriteEndObject();
    }
}
