/*
 * Checks the content host's argument parser: one full set of valid flags must reach the options,
 * and each bad line must fail with a message naming the cause.
 */
namespace Kalvost.ContentHost.Tests;

public class ContentHostCommandLineTests
{
    [Fact]
    public void Good_flags_are_read()
    {
        // Port 0 is accepted as the low end of the range, and 250 kbps becomes 250,000 bytes per
        // second, so a kilobyte is 1000 bytes here.
        Assert.True(ContentHostCommandLine.TryParse(["--content-dir", "/srv/bundles", "--port", "0", "--bind", "0.0.0.0", "--throttle-kbps", "250"], out var o, out _));
        Assert.Equal(("/srv/bundles", 0, "0.0.0.0", 250_000L), (o.ContentDirectory, o.Port, o.Address.ToString(), o.ThrottleBytesPerSecond));
    }

    [Theory]
    [InlineData("", "--content-dir is required")]
    [InlineData("--content-dir", "--content-dir needs a value")]
    [InlineData("--content-dir d --port 70000", "--port must be 0 to 65535")]
    [InlineData("--content-dir d --port -1", "--port must be 0 to 65535")]
    [InlineData("--content-dir d --bind localhost", "--bind must be an IP address")]
    [InlineData("--content-dir d --throttle-kbps 0", "--throttle-kbps must be 1 to 1000000")]
    [InlineData("--content-dir d --listing", "unknown argument \"--listing\"")]
    public void Bad_flags_are_refused_with_the_reason(string line, string error)
    {
        // Splitting an empty string would yield one empty argument instead of none.
        var args = line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
        Assert.False(ContentHostCommandLine.TryParse(args, out _, out var message));
        Assert.Contains(error, message);
    }
}
