using System.Text.Json;

namespace Kalvost.Engine.Serialization;

/// <summary>
/// Reads a compact object of named float components ({"x":1,"y":2}) in any order. Every component is
/// required unless it has a default; unknown or repeated names are errors, since these are our own values
/// and a typo would otherwise read as zero.
/// </summary>
internal static class JsonComponents
{
    public static void Read(ref Utf8JsonReader reader, scoped ReadOnlySpan<string> names, scoped Span<float> values, int requiredCount, string typeName)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"A {typeName} must be a JSON object like {{\"{names[0]}\":0,...}}.");

        int seen = 0;
        while (true)
        {
            if (!reader.Read()) throw new JsonException($"The {typeName} object is not closed.");
            if (reader.TokenType == JsonTokenType.EndObject) break;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException($"Unexpected token in a {typeName}.");

            int index = -1;
            for (int i = 0; i < names.Length; i++)
            {
                if (reader.ValueTextEquals(names[i]))
                {
                    index = i;
                    break;
                }
            }
            if (index < 0) throw new JsonException($"A {typeName} has an unknown component \"{reader.GetString()}\".");
            int bit = 1 << index;
            if ((seen & bit) != 0) throw new JsonException($"A {typeName} has the component \"{names[index]}\" twice.");
            seen |= bit;

            if (!reader.Read()) throw new JsonException($"The {typeName} object is not closed.");
            values[index] = JsonFloats.Read(ref reader, typeName);
        }

        int required = (1 << requiredCount) - 1;
        if ((seen & required) != required)
        {
            for (int i = 0; i < requiredCount; i++)
                if ((seen & (1 << i)) == 0) throw new JsonException($"A {typeName} is missing the component \"{names[i]}\".");
        }
    }
}
