namespace Kalvost.Engine.Prefs;

/// <summary>
/// Finds the directory that holds the player's data. In order: an explicit directory (the game's
/// --data-dir option), the KALVOST_DATA_DIR environment variable, $XDG_DATA_HOME/kalvost,
/// ~/.local/share/kalvost.
/// </summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "KALVOST_DATA_DIR";
    public const string ApplicationFolder = "kalvost";

    /// <summary>Resolves against the real environment and home directory; does not create anything.</summary>
    public static string Resolve(string? explicitDirectory = null) =>
        Resolve(explicitDirectory, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>Resolves with the given environment lookup and home directory (tests pass their own).</summary>
    public static string Resolve(string? explicitDirectory, Func<string, string?> environment, string? homeDirectory)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(explicitDirectory)) return Path.GetFullPath(explicitDirectory);

        string? fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        // XDG says a relative value is invalid and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, ApplicationFolder);

        string? home = string.IsNullOrWhiteSpace(homeDirectory) ? environment("HOME") : homeDirectory;
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException(
                $"Cannot find a data directory: no --data-dir, no {EnvironmentVariable}, no XDG_DATA_HOME and no home directory.");
        return Path.Combine(home, ".local", "share", ApplicationFolder);
    }

    /// <summary>Resolves and creates the directory.</summary>
    public static string ResolveAndCreate(string? explicitDirectory = null)
    {
        string dir = Resolve(explicitDirectory);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
