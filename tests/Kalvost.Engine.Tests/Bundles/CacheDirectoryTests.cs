/*
 * Checks how the cache directory is chosen: the override as given, else kalvost under an absolute
 * XDG_CACHE_HOME, else .cache/kalvost under HOME, with empty or relative values passed over.
 */
using Kalvost.Engine.Bundles;

namespace Kalvost.Engine.Tests.Bundles;

public class CacheDirectoryTests
{
    [Theory]
    [InlineData("/tmp/override", "/xdg", "/home/u", "/tmp/override")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/kalvost")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.cache/kalvost")]
    [InlineData("", "", "/home/u", "/home/u/.cache/kalvost")]
    public void Override_then_xdg_then_home(string? overrideDir, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?>
        {
            [CacheDirectory.OverrideVariable] = overrideDir,
            ["XDG_CACHE_HOME"] = xdg,
            ["HOME"] = home,
        };

        // The lookup is a delegate, so the real environment is not touched.
        Assert.Equal(expected, CacheDirectory.Resolve(k => env.GetValueOrDefault(k)));
    }
}
