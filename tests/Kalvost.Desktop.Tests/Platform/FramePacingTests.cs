/*
 * Checks FramePacing.Cap: with vsync on the cap is 0, otherwise a positive target wins, and -1
 * follows the refresh rate, or 60 if that is 0.
 */
using Kalvost.Desktop.Platform;

namespace Kalvost.Desktop.Tests.Platform;

public class FramePacingTests
{
    [Theory]
    [InlineData(30, 0, 144, 30)]
    [InlineData(-1, 0, 144, 144)]
    [InlineData(-1, 0, 0, 60)]
    [InlineData(120, 1, 60, 0)]
    [InlineData(-1, 2, 60, 0)]
    public void Cap_FollowsTargetVsyncAndDisplay(int target, int vsync, int refresh, int expected)
        => Assert.Equal(expected, FramePacing.Cap(target, vsync, refresh));
}
