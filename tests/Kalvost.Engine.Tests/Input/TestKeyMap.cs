/*
 * Fills an input system's own key map with the axis and button names that the input tests look up,
 * so every test that calls it starts from the same bindings.
 */
using Kalvost.Engine.Input;

namespace Kalvost.Engine.Tests.Input;

/// <summary>The bindings the input tests read: the engine itself binds nothing.</summary>
internal static class TestKeyMap
{
    public static InputState Bind(InputState input)
    {
        var map = input.KeyMap;
        // In a key axis the first list pulls towards -1 and the second towards +1.
        map.BindAxis("Horizontal", new AxisBinding([KeyCode.A, KeyCode.LeftArrow], [KeyCode.D, KeyCode.RightArrow]) { Gamepad = AnalogAxis.LeftStickX });
        map.BindAxis("Vertical", new AxisBinding([KeyCode.S, KeyCode.DownArrow], [KeyCode.W, KeyCode.UpArrow]) { Gamepad = AnalogAxis.LeftStickY });
        map.BindAxis("Mouse X", new AxisBinding(MouseAxis.X));
        map.BindAxis("Mouse Y", new AxisBinding(MouseAxis.Y));
        map.BindButton("Jump", KeyCode.X, KeyCode.JoystickButton0);
        map.BindButton("Inventary", KeyCode.I, KeyCode.Tab);
        return input;
    }
}
