namespace Kalvost.Engine.Prefs;

/// <summary>
/// Bounds on what the preference store accepts, so a written file can always be read back
/// and a hostile or damaged file cannot make the loader allocate without limit.
/// </summary>
public static class PreferenceLimits
{
    /// <summary>Longest accepted key, in UTF-16 code units.</summary>
    public const int MaxKeyLength = 1024;

    /// <summary>Longest accepted text value, in UTF-16 code units.</summary>
    public const int MaxStringLength = 64 * 1024;

    /// <summary>Largest preference file the loader parses, and the writer produces.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Most entries a file may hold (any kind).</summary>
    public const int MaxEntries = 100_000;
}
