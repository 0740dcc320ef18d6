using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kalvost.Engine.Serialization;

/// <summary>Writes a Quaternion as {"x":..,"y":..,"z":..,"w":..} (components as stored, not normalised) and reads it back.</summary>
internal sealed class QuaternionJsonConverter : JsonConverter<Quaternion>
{
    private static readonly ImmutableArray<string> Names = ["x", "y", "z", "w"];
    private static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");
    private static readonly JsonEncodedText W = JsonEncodedText.Encode("w");

    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[Names.Length];
        JsonComponents.Read(ref reader, Names.AsSpan(), c, Names.Length, "Quaternion");
        return new Quaternion(c[0], c[1], c[2], c[3]);
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        JsonFloats.Write(writer, X, value.X);
        JsonFloats.Write(writer, Y, value.Y);
        JsonFloats.Write(writer, Z, value.Z);
        JsonFloats.Write(writer, W, value.W);
        writer.WriteEndObject();
    }
}
