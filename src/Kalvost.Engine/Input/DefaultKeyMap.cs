namespace Kalvost.Engine.Input;

/// <summary>
/// The one place the default bindings live: keyboard and mouse for the named buttons and axes
/// the game and its toolkit read. On-screen controls feed the same names.
/// </summary>
public static class DefaultKeyMap
{
    /// <summary>A fresh map with the default bindings (each caller gets its own, so rebinding one world leaves others alone).</summary>
    public static KeyMap Create()
    {
        var map = new KeyMap();
        map.BindAxis("Horizontal", new AxisBinding(new[] { KeyCode.A, KeyCode.LeftArrow }, new[] { KeyCode.D, KeyCode.RightArrow }) { Gamepad = AnalogAxis.LeftStickX });
        map.BindAxis("Vertical", new AxisBinding(new[] { KeyCode.S, KeyCode.DownArrow }, new[] { KeyCode.W, KeyCode.UpArrow }) { Gamepad = AnalogAxis.LeftStickY });
        map.BindAxis("Mouse X", new AxisBinding(MouseAxis.X) { Gamepad = AnalogAxis.RightStickX, GamepadScale = 5f });
        map.BindAxis("Mouse Y", new AxisBinding(MouseAxis.Y) { Gamepad = AnalogAxis.RightStickY, GamepadScale = 5f });
        map.BindAxis("Mouse ScrollWheel", new AxisBinding(MouseAxis.ScrollWheel) { MouseScale = 1f });

        // Gamepad buttons: 0 south, 1 east, 2 west, 3 north, 4/5 shoulders, 6 back, 7 start.
        // Space is kept free: the game uses it as a development shortcut.
        map.BindButton("Jump", KeyCode.X, KeyCode.JoystickButton0);
        map.BindButton("Fire1", KeyCode.Mouse0, KeyCode.LeftControl);
        map.BindButton("Fire2", KeyCode.Mouse1, KeyCode.LeftAlt);
        map.BindButton("Fire3", KeyCode.Mouse2);
        map.BindButton("Submit", KeyCode.Return, KeyCode.JoystickButton0);
        map.BindButton("Cancel", KeyCode.Escape, KeyCode.JoystickButton1);
        map.BindButton("Inventary", KeyCode.I, KeyCode.Tab);
        map.BindButton("Interact", KeyCode.E);
        map.BindButton("Sprint", KeyCode.LeftShift);
        map.BindButton("Crouch", KeyCode.C);
        map.BindButton("Roll", KeyCode.LeftAlt);
        map.BindButton("Strafe", KeyCode.Z);
        // Shoulder buttons of the on-screen pad: right trigger attacks/aims, left blocks.
        map.BindButton("RT", KeyCode.Mouse0, KeyCode.JoystickButton5);
        map.BindButton("LT", KeyCode.Mouse1, KeyCode.JoystickButton4);
        map.BindButton("RB", KeyCode.F, KeyCode.JoystickButton2);
        map.BindButton("LB", KeyCode.R, KeyCode.JoystickButton3);
        map.BindButton("Pause", KeyCode.Escape, KeyCode.P, KeyCode.JoystickButton7);
        // combat buttons the character components read (Q stays free: the game keeps it as a shortcut)
        map.BindButton("WeakAttack", KeyCode.Mouse0);
        map.BindButton("StrongAttack", KeyCode.F);
        map.BindButton("Block", KeyCode.Mouse1);
        map.BindButton("Shoot", KeyCode.Mouse0);
        map.BindButton("Aim", KeyCode.Mouse1);
        map.BindButton("Reload", KeyCode.R);
        map.BindButton("Action", KeyCode.E);
        map.BindButton("LockOn", KeyCode.Mouse2, KeyCode.T);
        map.BindButton("Emote", KeyCode.G);
        return map;
    }
}
