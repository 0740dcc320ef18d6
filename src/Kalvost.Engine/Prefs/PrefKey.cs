using System.Globalization;

namespace Kalvost.Engine.Prefs;

/// <summary>Builds composed keys: a fixed prefix followed by the decimal text of a number.</summary>
public static class PrefKey
{
    /// <summary>
    /// Prefix then the number in invariant decimal, no separator, no leading zeros, a minus sign only
    /// for negatives ("openMeleeWeapon" and 12 give "openMeleeWeapon12").
    /// </summary>
    public static string Compose(string prefix, int number)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        return string.Concat(prefix, number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The bare decimal text of a number, used for level and actor keys.</summary>
    public static string Of(int number) => number.ToString(CultureInfo.InvariantCulture);
}
