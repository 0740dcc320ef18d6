using Kalvost.Engine.Prefs;

namespace Kalvost.Game.Core;

/// <summary>
/// One-shot requests carried in the preference store: the asker writes 1; the server reads the
/// flag once a frame, and when it holds 1 does the work and writes 0. A request raised twice
/// before it is served is served once.
/// </summary>
public static class RequestFlag
{
    public static void Raise(IPreferenceStore prefs, string key) => prefs.SetInt(key, 1);

    public static bool IsRaised(IPreferenceStore prefs, string key) => prefs.GetInt(key) == 1;

    /// <summary>True (and the flag lowered) when the flag was raised.</summary>
    public static bool TryServe(IPreferenceStore prefs, string key)
    {
        if (prefs.GetInt(key) != 1) return false;
        prefs.SetInt(key, 0);
        return true;
    }

    public static void Clear(IPreferenceStore prefs, string key) => prefs.SetInt(key, 0);

    public static void ClearAll(IPreferenceStore prefs, IEnumerable<string> keys)
    {
        foreach (var k in keys) prefs.SetInt(k, 0);
    }
}
