using System.Globalization;

namespace Kalvost.Toolkit.Localization;

/// <summary>
/// Read-out texts of numbers in the invariant shortest form ("1000", "87.5"), kept once made, so a
/// read-out that changes often (health, damage numbers, rounds) makes no new string for a value it
/// has shown before. One per world (<c>World.Session&lt;NumberTexts&gt;()</c>).
/// </summary>
public sealed class NumberTexts
{
    private const int WholeLimit = 10_000;
    private const int FractionLimit = 1024;
    private readonly string?[] _whole = new string?[WholeLimit];
    private readonly Dictionary<float, string> _fractions = new();

    public string Of(int value) =>
        (uint)value < WholeLimit ? _whole[value] ??= Format(value) : Format(value);

    /// <summary>Whole values as integers (so -0 reads "0"); other values kept up to a bound, then formatted each time.</summary>
    public string Of(float value)
    {
        if (value >= 0f && value < WholeLimit && value == MathF.Floor(value)) return Of((int)value);
        if (_fractions.TryGetValue(value, out var text)) return text;
        text = value.ToString(CultureInfo.InvariantCulture);
        if (_fractions.Count < FractionLimit) _fractions[value] = text;
        return text;
    }

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
