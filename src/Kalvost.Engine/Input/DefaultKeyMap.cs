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
        map.BindAxis("Horizontal", KeyCode.A, KeyCode.D, KeyCode.LeftArrow, KeyCode.RightArrow);
        map.BindAxis("Vertical", KeyCode.S, KeyCode.W, KeyCode.DownArrow, KeyCode.UpArrow);
        map.BindAxis("Mouse X", new AxisBinding(MouseAxis.X));
        map.BindAxis("Mouse Y", new AxisBinding(MouseAxis.Y));
        map.BindAxis("Mouse ScrollWheel", new AxisBinding(MouseAxis.ScrollWheel) { MouseScale = 1f });

        map.BindButton("Jump", KeyCode.Space);
        map.BindButton("Fire1", KeyCode.Mouse0, KeyCode.LeftControl);
        map.BindButton("Fire2", KeyCode.Mouse1, KeyCode.LeftAlt);
        map.BindButton("Fire3", KeyCode.Mouse2, KeyCode.LeftShift);
        map.BindButton("Submit", KeyCode.Return);
        map.BindButton("Cancel", KeyCode.Escape);
        map.BindButton("Inventary", KeyCode.I, KeyCode.Tab);
        map.BindButton("Interact", KeyCode.E);
        map.BindButton("Sprint", KeyCode.LeftShift);
        map.BindButton("Crouch", KeyCode.C);
        map.BindButton("Roll", KeyCode.LeftAlt);
        map.BindButton("Strafe", KeyCode.Tab);
        // Shoulder buttons of the on-screen pad: right trigger attacks/aims, left blocks.
        map.BindButton("RT", KeyCode.Mouse0);
        map.BindButton("LT", KeyCode.Mouse1);
        map.BindButton("RB", KeyCode.F);
        map.BindButton("LB", KeyCode.R);
        map.BindButton("Pause", KeyCode.P);
        return map;
    }
}
