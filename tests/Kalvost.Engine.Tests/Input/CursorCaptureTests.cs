using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;

namespace Kalvost.Engine.Tests.Input;

public class CursorCaptureTests
{
    private readonly HeadlessHost _host = new();
    private InputState Input => _host.World.GetOrAddSystem<InputState>();

    public CursorCaptureTests() => TestKeyMap.Bind(Input);

    [Theory]
    // pointer moves by (10, -20) and the platform reports motion (30, 40) in the same frame
    [InlineData(true, false, 1f, 2f)]   // default: the pointer's own motion turns the axes
    [InlineData(false, false, 0f, 0f)]  // a capturing platform with the pointer free: nothing turns
    [InlineData(false, true, 3f, -4f)]  // captured: only the captured motion counts
    [InlineData(true, true, 3f, -4f)]
    public void Mouse_axes_read_captured_motion_or_pointer_motion(bool pointerMovesAxes, bool captured, float x, float y)
    {
        Input.PointerMovesAxes = pointerMovesAxes;
        Input.SetMousePosition(new(100, 100));
        _host.Step();
        Input.SetCursorCaptured(captured);
        Input.SetMousePosition(new(110, 80));
        Input.AddMouseMotion(new(20, 10));
        Input.AddMouseMotion(new(10, 30)); // motion between two frames adds up
        _host.Step();
        Assert.Equal(captured, Input.CursorCaptured);
        Assert.Equal(x, Input.GetAxis("Mouse X"), 3);
        Assert.Equal(y, Input.GetAxis("Mouse Y"), 3);
        Assert.Equal(new(10, -20), Input.MouseDelta); // the pointer's delta is still the pointer's

        _host.Step(); // motion is used once
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Non_finite_motion_is_ignored()
    {
        Input.SetCursorCaptured(true);
        Input.AddMouseMotion(new(float.NaN, 1));
        Input.AddMouseMotion(new(10, 0));
        _host.Step();
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 3);
    }
}
