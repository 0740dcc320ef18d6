using System.Text.Json;

namespace Kalvost.Engine.Serialization;

/// <summary>
/// Reads and writes the float components of engine values. Non-finite values travel as the named
/// literals "NaN", "Infinity" and "-Infinity" (JSON numbers cannot hold them), matching how the
/// serializer writes plain float fields with named literals allowed.
/// </summary>
internal static class JsonFloats
{
    public static void Write(Utf8JsonWriter writer, JsonEncodedText name, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumber(name, value);
        else if (float.IsNaN(value)) writer.WriteString(name, "NaN"u8);
        else writer.WriteString(name, value > 0 ? "Infinity"u8 : "-Infinity"u8);
    }

    public static float Read(ref Utf8JsonReader reader, string typeName)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetSingle(out float f) && float.IsFinite(f)) return f;
            throw new JsonException($"A {typeName} component is out of the float range.");
        }
        if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals("NaN"u8)) return float.NaN;
            if (reader.ValueTextEquals("Infinity"u8)) return float.PositiveInfinity;
            if (reader.ValueTextEquals("-Infinity"u8)) return float.NegativeInfinity;
        }
        throw new JsonException($"A {typeName} component must be a number or one of \"NaN\", \"Infinity\", \"-Infinity\".");
    }
}
