namespace Kalvost.Engine.Input;

/// <summary>Analogue gamepad inputs the host reports, each in -1..1 (triggers 0..1; stick up is positive).</summary>
public enum AnalogAxis
{
    None,
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
