/*
 * Checks that an object in the 3D scene can be pressed like a button, by mouse and by touch. Scene
 * puts a lever at the origin, ten units in front of the camera, and lets the UI system pick world
 * objects through that camera. The tests then feed InputState and step the host, so that the input
 * is turned into events.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Cameras;

namespace Kalvost.Game.Tests.Level;

public class TouchButtonTests
{
    private readonly HeadlessHost _host = new();

    private TouchButton Scene()
    {
        var w = _host.World;
        var cam = w.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var lever = w.CreateObject("Lever");
        lever.AddComponent<BoxCollider>();
        w.GetOrAddSystem<UISystem>().WorldPicker = screen => CameraProjection.Pick(w, screen);
        return lever.AddComponent<TouchButton>();
    }

    [Fact]
    public void A_press_released_on_the_object_raises_its_event_and_one_elsewhere_does_not()
    {
        var button = Scene();
        int pressed = 0;
        button.OnButtonPress.AddListener(() => pressed++);
        _host.Step();
        var input = _host.World.GetOrAddSystem<InputState>();
        input.SetMousePosition(new Vector2(640, 360));
        input.SetMouseButton(0, true);
        _host.Step(2);
        // The press gets its own steps before the release, so both are seen as separate changes.
        input.SetMouseButton(0, false);
        _host.Step(2);
        Assert.Equal(1, pressed);
        input.SetMousePosition(new Vector2(20, 20)); // sky
        input.SetMouseButton(0, true);
        _host.Step(2);
        input.SetMouseButton(0, false);
        _host.Step(2);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Second_touch_that_begins_on_the_object_sends_mouse_down_and_the_first_is_skipped()
    {
        var button = Scene();
        button.GameObject.AddComponent<OnTouchDown>();
        var probe = button.GameObject.AddComponent<DownProbe>();
        _host.Step();
        var input = _host.World.GetOrAddSystem<InputState>();
        // With the mouse kept out of the touches, index 1 is truly the second finger.
        input.MouseAsTouch = false;
        input.SetTouch(0, new Vector2(640, 360)); // the first finger is the move stick's
        _host.Step(2);
        Assert.Equal(0, probe.Downs);
        input.SetTouch(1, new Vector2(640, 360));
        _host.Step(2);
        Assert.Equal(1, probe.Downs);
    }

    public sealed class DownProbe : Kalvost.Engine.Objects.Behaviour
    {
        public int Downs;

        /// <summary>
        /// No override or interface is involved: the engine reaches it by name, so the name must
        /// stay.
        /// </summary>
        public void OnMouseDown() => Downs++;
    }
}
