/*
 * Checks that on-screen controls turn mouse input into the named buttons and axes that game code
 * reads from InputState. Control places one component on a 100 by 100 image under a canvas; a test
 * then moves and presses the simulated mouse over that square and steps the host so the UI can
 * pass the pointer on. Input is both the source of the mouse state and the place where the
 * resulting button and axis values are read back.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.OnScreenControls;

namespace Kalvost.Toolkit.Tests.OnScreenControls;

public class OnScreenControlsTests
{
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.World.GetOrAddSystem<InputState>();

    /// <summary>
    /// The square spans topLeft to topLeft plus 100, so a control at (100, 100) has its centre at
    /// (150, 150), where the button tests press.
    /// </summary>
    private T Control<T>(Vector2 topLeft) where T : Kalvost.Engine.Objects.Behaviour, new()
    {
        _host.World.GetOrAddSystem<UISystem>();
        var canvas = _host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = _host.World.CreateObject("control", canvas.Transform);
        go.AddComponent<Image>().SetTopLeft(topLeft, new Vector2(100, 100));
        return go.AddComponent<T>();
    }

    [Fact]
    public void Screen_button_gives_down_held_and_up_edges_on_the_named_button()
    {
        var b = Control<OnScreenButton>(new Vector2(100, 100));
        b.ButtonName = "Inventary";
        _host.Step();
        Input.SetMousePosition(new Vector2(150, 150));
        Input.SetMouseButton(0, true);
        // The press has to pass through the UI before the named button goes down, so the edge may
        // take up to three frames to show.
        Assert.True(_host.StepUntil(() => Input.GetButtonDown("Inventary"), 3));
        _host.Step();
        Assert.True(Input.GetButton("Inventary"));
        Assert.False(Input.GetButtonDown("Inventary")); // an edge lasts one frame
        Input.SetMouseButton(0, false);
        Assert.True(_host.StepUntil(() => Input.GetButtonUp("Inventary"), 3));
        _host.Step();
        Assert.False(Input.GetButton("Inventary"));
        Assert.False(Input.GetButtonUp("Inventary"));
    }

    [Fact]
    public void Hiding_a_held_button_releases_it()
    {
        var b = Control<OnScreenButton>(new Vector2(100, 100));
        b.ButtonName = "Special"; // not bound to the mouse, so only the screen button holds it
        _host.Step();
        Input.SetMousePosition(new Vector2(150, 150));
        Input.SetMouseButton(0, true);
        _host.Step(2);
        Assert.True(b.IsHeld);
        // The mouse button stays down here, so the release can only come from the control being
        // deactivated.
        b.GameObject.SetActive(false);
        _host.Step(2);
        Assert.False(Input.GetButton("Special"));
    }

    [Fact]
    public void Joystick_drag_sets_clamped_axes_and_release_centres_them()
    {
        var stick = Control<OnScreenJoystick>(new Vector2(0, 500));
        stick.Radius = 50f;
        _host.Step();
        Input.SetMousePosition(new Vector2(50, 550));
        Input.SetMouseButton(0, true);
        _host.Step();
        // 200 pixels right of the press point with a radius of 50 would be 4, which is clamped to
        // 1.
        Input.SetMousePosition(new Vector2(250, 550)); // far right
        _host.Step(2);
        Assert.Equal(1f, stick.Value.X, 3);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"), 3);
        // Screen y grows downwards, so going from 550 to 525 is 25 pixels up, and 25 / 50 gives
        // +0.5 on the vertical axis.
        Input.SetMousePosition(new Vector2(50, 525)); // half way up
        _host.Step(2);
        Assert.Equal(0.5f, Input.GetAxisRaw("Vertical"), 2);
        Input.SetMouseButton(0, false);
        _host.Step(2);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }
}
