/*
 * Checks the order in which DataPaths.Resolve looks for a data directory: explicit argument, its
 * own environment variable, XDG_DATA_HOME, then the home directory. The environment comes in as a
 * lookup function, so these tests supply their own values instead of changing process variables.
 */
using Kalvost.Engine.Prefs;

namespace Kalvost.Engine.Tests.Prefs;

public sealed class DataPathsTests
{
    /// <summary>
    /// Blank text counts as missing, and a relative XDG value is skipped. Only the XDG and home
    /// results get a "kalvost" folder appended; the first two sources are taken as given.
    /// </summary>
    [Theory]
    [InlineData("/games/save", "/env/dir", "/xdg", "/home/p", "/games/save")]
    [InlineData(null, "/env/dir", "/xdg", "/home/p", "/env/dir")]
    [InlineData("", "/env/dir", "/xdg", "/home/p", "/env/dir")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/kalvost")]
    [InlineData(null, "  ", "/xdg", "/home/p", "/xdg/kalvost")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/kalvost")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/kalvost")]
    public void The_first_available_source_wins(string? explicitDir, string? env, string? xdg, string? home, string expected)
    {
        string? Lookup(string name) => name switch
        {
            DataPaths.EnvironmentVariable => env,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };

        Assert.Equal(expected, DataPaths.Resolve(explicitDir, Lookup, home));
    }

    [Fact]
    public void Home_comes_from_the_environment_when_not_given()
    {
        Assert.Equal("/h/.local/share/kalvost", DataPaths.Resolve(null, n => n == "HOME" ? "/h" : null, null));
    }

    [Fact]
    public void No_source_at_all_is_a_clear_error()
    {
        var e = Assert.Throws<InvalidOperationException>(() => DataPaths.Resolve(null, _ => null, null));
        // The message must name the variable the user can set.
        Assert.Contains(DataPaths.EnvironmentVariable, e.Message);
    }

    [Fact]
    public void A_relative_explicit_directory_is_made_absolute()
    {
        Assert.True(Path.IsPathRooted(DataPaths.Resolve("some/dir", _ => null, "/h")));
    }
}
