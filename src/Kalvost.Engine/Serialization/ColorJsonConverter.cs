/*
 * Converts a Color to and from a JSON object by handing the parsing to JsonComponents and the
 * number format to JsonFloats. Reading fills a small stack buffer by component position and builds
 * the Color from it.
 */
using System.Collections.Immutable;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Serialization;

/// <summary>Writes a Color as {"r":..,"g":..,"b":..,"a":..} (alpha optional when read, default 1) and reads it back.</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    /// <summary>
    /// The order sets each component's index in the read buffer, and alpha must stay last because
    /// the required ones are counted from the front.
    /// </summary>
    private static readonly ImmutableArray<string> Names = ["r", "g", "b", "a"];
    private static readonly JsonEncodedText R = JsonEncodedText.Encode("r");
    private static readonly JsonEncodedText G = JsonEncodedText.Encode("g");
    private static readonly JsonEncodedText B = JsonEncodedText.Encode("b");
    private static readonly JsonEncodedText A = JsonEncodedText.Encode("a");

    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[Names.Length];
        // Set before reading, so it survives when the text has no "a"; requiring 3 checks only r,
        // g and b.
        c[3] = 1f;
        JsonComponents.Read(ref reader, Names.AsSpan(), c, requiredCount: 3, "Color");
        return new Color(c[0], c[1], c[2], c[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        JsonFloats.Write(writer, R, value.R);
        JsonFloats.Write(writer, G, value.G);
        JsonFloats.Write(writer, B, value.B);
        JsonFloats.Write(writer, A, value.A);
        writer.WriteEndObject();
    }
}
