/*
 * Checks that on Linux a window needs a non-empty DISPLAY or WAYLAND_DISPLAY, and that other
 * systems pass without either.
 */
using Kalvost.Desktop.Platform;

namespace Kalvost.Desktop.Tests.Platform;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)] // other systems have no such variables to check
    public void A_window_is_tried_only_with_a_display(string? x11, string? wayland, bool linux, bool ok)
    {
        // The variables come in through a function, so the process environment stays untouched;
        // null means no problem.
        string? problem = DisplayCheck.Problem(n => n == "DISPLAY" ? x11 : n == "WAYLAND_DISPLAY" ? wayland : null, linux);
        Assert.Equal(ok, problem is null);
        if (!ok) Assert.Contains("DISPLAY", problem);
    }
}
