/*
 * Tests that CursorCaptureWhilePlaying asks InputState for the cursor only while time runs and
 * nothing else needs the pointer. The component updates the request during a step, and withdraws
 * it when its object is switched off or destroyed.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Toolkit.Cameras;

namespace Kalvost.Toolkit.Tests.Cameras;

public class CursorCaptureWhilePlayingTests
{
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.World.GetOrAddSystem<InputState>();

    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(0f, false, false)] // paused: panels need the pointer
    [InlineData(1f, true, false)]  // touch controls on screen
    public void Capture_is_asked_for_only_while_playing(float timeScale, bool touchShown, bool expected)
    {
        _host.World.CreateObject("hud").AddComponent<CursorCaptureWhilePlaying>(c => c.KeepFree = () => touchShown);
        _host.World.Time.TimeScale = timeScale;
        _host.Step();
        Assert.Equal(expected, Input.CursorCaptureRequested);
    }

    [Fact]
    public void Leaving_the_level_frees_the_pointer()
    {
        var hud = _host.World.CreateObject("hud");
        hud.AddComponent<CursorCaptureWhilePlaying>();
        _host.Step();
        Assert.True(Input.CursorCaptureRequested);
        hud.SetActive(false); // the HUD goes off with the level's result panels
        // Checked without a step in between: switching the object off must free the pointer at
        // once.
        Assert.False(Input.CursorCaptureRequested);
        hud.SetActive(true);
        // Turns the request on again, so that the destruction below starts from a captured
        // pointer.
        _host.Step();
        _host.World.Destroy(hud);
        _host.Step();
        Assert.False(Input.CursorCaptureRequested);
    }
}
