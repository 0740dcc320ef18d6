namespace Kalvost.Engine.Bundles;

/// <summary>
/// Where the download cache lives: <c>$KALVOST_CACHE_DIR</c> when set, else
/// <c>$XDG_CACHE_HOME/kalvost</c>, else <c>~/.cache/kalvost</c>.
/// </summary>
public static class CacheDirectory
{
    public const string OverrideVariable = "KALVOST_CACHE_DIR";

    /// <summary>The cache root; <paramref name="environment"/> reads variables (tests pass their own).</summary>
    public static string Resolve(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kalvost");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) return Path.Combine(Path.GetTempPath(), "kalvost-cache");
        return Path.Combine(home, ".cache", "kalvost");
    }
}
