/*
 * Translates engine key codes into raylib keyboard keys through an array built once, when the type
 * is initialised, and only read afterwards. DeviceInput.Feed looks up each code that is neither a
 * mouse nor a gamepad button here every frame, and skips the raylib query when the answer is Null.
 */
using Kalvost.Engine.Input;
using Raylib_cs;

namespace Kalvost.Desktop.Platform;

/// <summary>The engine's key codes and the raylib keys, mouse and gamepad buttons behind them.</summary>
internal static class KeyTable
{
    private static readonly KeyboardKey[] Keys = Build();

    /// <summary>
    /// The unsigned casts fold both bounds into one test: a code of -1 becomes 4294967295, fails
    /// the comparison and gives Null instead of throwing.
    /// </summary>
    public static KeyboardKey ToRaylib(KeyCode code) => (uint)code < (uint)Keys.Length ? Keys[(int)code] : KeyboardKey.Null;

    private static KeyboardKey[] Build()
    {
        // Indexed by key code, so a code above JoystickButton9 needs a longer array before it can
        // be assigned below. Entries left unassigned stay zero, which is KeyboardKey.Null.
        var keys = new KeyboardKey[(int)KeyCode.JoystickButton9 + 1];
        // These three loops need both enums to number the range consecutively in the same order: C
        // is A + 2 on either side.
        for (var c = KeyCode.A; c <= KeyCode.Z; c++) keys[(int)c] = KeyboardKey.A + (c - KeyCode.A);
        for (var c = KeyCode.Alpha0; c <= KeyCode.Alpha9; c++) keys[(int)c] = KeyboardKey.Zero + (c - KeyCode.Alpha0);
        for (var c = KeyCode.F1; c <= KeyCode.F12; c++) keys[(int)c] = KeyboardKey.F1 + (c - KeyCode.F1);
        keys[(int)KeyCode.Space] = KeyboardKey.Space;
        keys[(int)KeyCode.Escape] = KeyboardKey.Escape;
        keys[(int)KeyCode.Tab] = KeyboardKey.Tab;
        // Only the main Enter key is mapped; raylib reports the keypad's as a separate key.
        keys[(int)KeyCode.Return] = KeyboardKey.Enter;
        keys[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        keys[(int)KeyCode.Delete] = KeyboardKey.Delete;
        keys[(int)KeyCode.Insert] = KeyboardKey.Insert;
        keys[(int)KeyCode.Home] = KeyboardKey.Home;
        keys[(int)KeyCode.End] = KeyboardKey.End;
        keys[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        keys[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        keys[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        keys[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        keys[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        keys[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        keys[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        keys[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        keys[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        keys[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        keys[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        keys[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        keys[(int)KeyCode.Minus] = KeyboardKey.Minus;
        keys[(int)KeyCode.Equals] = KeyboardKey.Equal;
        keys[(int)KeyCode.Comma] = KeyboardKey.Comma;
        keys[(int)KeyCode.Period] = KeyboardKey.Period;
        keys[(int)KeyCode.Slash] = KeyboardKey.Slash;
        keys[(int)KeyCode.Semicolon] = KeyboardKey.Semicolon;
        keys[(int)KeyCode.Quote] = KeyboardKey.Apostrophe;
        keys[(int)KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        keys[(int)KeyCode.RightBracket] = KeyboardKey.RightBracket;
        keys[(int)KeyCode.Backslash] = KeyboardKey.Backslash;
        keys[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        return keys;
    }
}
