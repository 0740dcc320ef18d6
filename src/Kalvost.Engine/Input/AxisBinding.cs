namespace Kalvost.Engine.Input;

/// <summary>
/// What feeds one named axis from the devices: keys pulling it negative and positive, a mouse
/// axis, and a gamepad axis. The strongest source wins each frame.
/// </summary>
public sealed class AxisBinding
{
    public AxisBinding(KeyCode[] negative, KeyCode[] positive)
    {
        Negative = negative ?? throw new ArgumentNullException(nameof(negative));
        Positive = positive ?? throw new ArgumentNullException(nameof(positive));
    }

    public AxisBinding(MouseAxis mouse)
    {
        Negative = Array.Empty<KeyCode>();
        Positive = Array.Empty<KeyCode>();
        Mouse = mouse;
    }

    public AxisBinding(AnalogAxis gamepad)
    {
        Negative = Array.Empty<KeyCode>();
        Positive = Array.Empty<KeyCode>();
        Gamepad = gamepad;
    }

    public KeyCode[] Negative { get; }

    public KeyCode[] Positive { get; }

    /// <summary>When not <see cref="MouseAxis.None"/>, the axis reads the pointer's motion instead of keys.</summary>
    public MouseAxis Mouse { get; init; }

    /// <summary>A gamepad axis that also feeds this axis.</summary>
    public AnalogAxis Gamepad { get; init; }

    /// <summary>Gamepad values below this magnitude read as 0 (stick drift); the rest is rescaled to 0..1.</summary>
    public float DeadZone { get; init; } = 0.19f;

    /// <summary>Multiplier for the gamepad value (look axes turn faster than sticks move).</summary>
    public float GamepadScale { get; init; } = 1f;

    /// <summary>Units per second the smoothed value moves toward a pressed direction.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Units per second the smoothed value falls back to 0 with no key held.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Jump straight to 0 when the opposite direction is pressed.</summary>
    public bool Snap { get; init; } = true;

    /// <summary>Multiplier for mouse axes (pixels to axis units).</summary>
    public float MouseScale { get; init; } = 0.1f;
}
