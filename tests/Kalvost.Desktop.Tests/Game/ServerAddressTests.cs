/*
 * Fixes which texts DesktopGame.TryParseEndpoint takes as host:port: both parts must be present,
 * the host holds no space, and ports such as 0, 70000 or 12ab are refused.
 */
using Kalvost.Desktop.Game;

namespace Kalvost.Desktop.Tests.Game;

public class ServerAddressTests
{
    [Theory]
    [InlineData("127.0.0.1:5055", true, "127.0.0.1", 5055)]
    [InlineData("game.example:7000", true, "game.example", 7000)]
    [InlineData("[::1]:5055", true, "[::1]", 5055)]
    [InlineData("host", false, "", 0)]
    [InlineData("host:", false, "", 0)]
    [InlineData(":5055", false, "", 0)]
    [InlineData("host:0", false, "", 0)]
    [InlineData("host:70000", false, "", 0)]
    [InlineData("host:-1", false, "", 0)]
    [InlineData("host:12ab", false, "", 0)]
    [InlineData("ho st:5055", false, "", 0)]
    public void Server_address_must_be_host_and_port(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, DesktopGame.TryParseEndpoint(text, out var h, out var p));
        // Refused rows stop here, so nothing is promised about the out values after a failure.
        if (!ok) return;
        Assert.Equal(host, h);
        Assert.Equal(port, p);
    }
}
