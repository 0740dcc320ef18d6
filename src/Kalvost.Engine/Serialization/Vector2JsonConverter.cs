/*
 * Converts Vector2 to and from JSON for System.Text.Json. Read has JsonComponents.Read fill a
 * stack buffer with one float per entry of Names and builds the vector from its slots, while Write
 * emits the same keys through JsonFloats.Write.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kalvost.Engine.Serialization;

/// <summary>Writes a Vector2 as {"x":..,"y":..} and reads it back.</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    /// <summary>
    /// The order matters: Read takes slot 0 as X and slot 1 as Y.
    /// </summary>
    private static readonly ImmutableArray<string> Names = ["x", "y"];
    private static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");

    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[Names.Length];
        JsonComponents.Read(ref reader, Names.AsSpan(), c, Names.Length, "Vector2");
        return new Vector2(c[0], c[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        JsonFloats.Write(writer, X, value.X);
        JsonFloats.Write(writer, Y, value.Y);
        writer.WriteEndObject();
    }
}
