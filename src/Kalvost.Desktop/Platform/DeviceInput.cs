using System.Numerics;
using Kalvost.Engine.Input;
using Raylib_cs;
using GamepadAxis = Raylib_cs.GamepadAxis;

namespace Kalvost.Desktop.Platform;

/// <summary>
/// Feeds the engine's input model each frame from the keyboard, mouse and first gamepad, merged
/// with what a script holds. While a script runs, the pointer is the script's alone.
/// </summary>
internal sealed class DeviceInput
{
    private static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.Unknown, GamepadButton.Unknown, // the triggers' buttons follow their axes in the engine
    ];

    private readonly bool[] _scriptKeys = new bool[InputState.KeyCount];
    private Vector2 _scriptPointer = new(640, 360);
    private bool _scriptButton;
    private readonly char[] _typed = new char[32];

    /// <summary>True when a script drives the pointer.</summary>
    public bool Scripted { get; set; }

    public void SetScriptKey(KeyCode key, bool down) => _scriptKeys[(int)key] = down;

    public void SetScriptPointer(Vector2 reference) => _scriptPointer = reference;

    public void SetScriptButton(bool down) => _scriptButton = down;

    public void Feed(InputState input, int width, int height)
    {
        input.SetScreenSize(width, height);
        bool pad = Raylib.IsGamepadAvailable(0);
        for (var k = KeyCode.A; (int)k < InputState.KeyCount; k++)
        {
            bool held = _scriptKeys[(int)k];
            if (k is >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
            {
                int b = k - KeyCode.Mouse0;
                held |= Scripted ? b == 0 && _scriptButton : Raylib.IsMouseButtonDown((MouseButton)b);
            }
            else if (k >= KeyCode.JoystickButton0) held |= pad && PadButtons[k - KeyCode.JoystickButton0] is var pb && pb != GamepadButton.Unknown && Raylib.IsGamepadButtonDown(0, pb);
            else
            {
                var rk = KeyTable.ToRaylib(k);
                held |= rk != KeyboardKey.Null && Raylib.IsKeyDown(rk);
            }
            input.SetKey(k, held);
        }
        ApplyCapture(input);
        if (!_captured) input.SetMousePosition(Scripted ? input.ScreenFromReference(_scriptPointer) : Raylib.GetMousePosition());
        else if (_settle > 0) _settle--;
        else input.AddMouseMotion(Raylib.GetMouseDelta());
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel);
        int n = 0;
        for (int c = Raylib.GetCharPressed(); c > 0 && n < _typed.Length - 1; c = Raylib.GetCharPressed())
            if (c < 0x10000) _typed[n++] = (char)c;
        if (n > 0) input.AddTypedText(_typed.AsSpan(0, n));
        // The pad's axes go to the engine as they are (stick up positive, triggers 0..1); the game's
        // table says which actions they feed. Without a pad they read 0.
        input.SetGamepadAxis(AnalogAxis.LeftStickX, pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f);
        input.SetGamepadAxis(AnalogAxis.LeftStickY, pad ? -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0f);
        input.SetGamepadAxis(AnalogAxis.RightStickX, pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX) : 0f);
        input.SetGamepadAxis(AnalogAxis.RightStickY, pad ? -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY) : 0f);
        input.SetGamepadAxis(AnalogAxis.LeftTrigger, pad ? (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f : 0f);
        input.SetGamepadAxis(AnalogAxis.RightTrigger, pad ? (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f : 0f);
    }

    private bool _captured;
    private int _settle;

    // The game asks; the window captures only while it has focus, and never for a script (its pointer is its own).
    private void ApplyCapture(InputState input)
    {
        bool want = input.CursorCaptureRequested && !Scripted && Raylib.IsWindowFocused();
        if (want != _captured)
        {
            if (want) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _captured = want;
            _settle = 2; // the pointer is re-centred when capture starts: that jump is not look
        }
        input.SetCursorCaptured(_captured);
    }
}
