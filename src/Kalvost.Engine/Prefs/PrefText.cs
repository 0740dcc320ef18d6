namespace Kalvost.Engine.Prefs;

/// <summary>Checks on key and value text before it enters the store.</summary>
internal static class PrefText
{
    /// <summary>True when every surrogate is paired; lone halves cannot be encoded into the UTF-8 file.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return false;
        }
        return true;
    }

    /// <summary>Null when the key is acceptable, else why it is not.</summary>
    public static string? KeyProblem(string? key)
    {
        if (key is null) return "the key is null";
        if (key.Length > PreferenceLimits.MaxKeyLength)
            return $"the key is {key.Length} characters long (limit {PreferenceLimits.MaxKeyLength})";
        if (!IsWellFormed(key)) return "the key holds an unpaired surrogate character";
        return null;
    }

    /// <summary>Null when the text value is acceptable, else why it is not.</summary>
    public static string? ValueProblem(string value)
    {
        if (value.Length > PreferenceLimits.MaxStringLength)
            return $"the text is {value.Length} characters long (limit {PreferenceLimits.MaxStringLength})";
        if (!IsWellFormed(value)) return "the text holds an unpaired surrogate character";
        return null;
    }

    /// <summary>A short, printable form of a key for log lines.</summary>
    public static string Preview(string? key)
    {
        if (key is null) return "(null)";
        const int max = 64;
        return key.Length <= max ? "\"" + key + "\"" : "\"" + key[..max] + "…\" (" + key.Length + " chars)";
    }
}
