using Kalvost.Engine.Input;
using A = Kalvost.Game.Core.InputActions;

namespace Kalvost.Game.Menu;

/// <summary>What the settings screens call actions, keys and pad buttons (action and pad names are translated texts).</summary>
public static class ControlNames
{
    private static readonly Dictionary<string, string> s_actions = new(StringComparer.Ordinal)
    {
        [A.RT] = "Attack", [A.LT] = "Block / aim", [A.RB] = "Strong attack", [A.LB] = "Reload", [A.Jump] = "Jump",
        [A.Roll] = "Roll", [A.Sprint] = "Sprint", [A.Crouch] = "Crouch", [A.Strafe] = "Strafe", [A.Interact] = "Interact",
        [A.Inventary] = "Inventory", [A.OpenDoor] = "Open door", [A.LockOn] = "Lock on", [A.Emote] = "Emote",
        [A.ChangeWeapon] = "Switch weapon", [A.Pause] = "Pause", [A.Rage] = "Rage", [A.LookAtEnemy] = "Look at enemy",
        [A.FirePower] = "Fire", [A.PoisonPower] = "Poison", [A.DragonPower] = "Dragon", [A.ShockPower] = "Shock",
        [A.ForcePush] = "Force", [A.Upgrade] = "Upgrade", [A.Combo] = "Combo", [A.Horizontal] = "Move", [A.Vertical] = "Move",
        [A.MouseX] = "Look", [A.MouseY] = "Look", [A.Submit] = "OK", [A.Cancel] = "Back",
        [A.Horizontal + ".Negative"] = "Move left", [A.Horizontal + ".Positive"] = "Move right",
        [A.Vertical + ".Negative"] = "Move back", [A.Vertical + ".Positive"] = "Move forward",
    };

    /// <summary>The player's name of an action or of an axis side ("Horizontal.Negative"); its code name when it has none.</summary>
    public static string Action(string action) => s_actions.TryGetValue(action, out var n) ? n : action;

    /// <summary>A key as a keyboard shows it: "3" for Alpha3, "Left Shift", "Mouse 1" for the left button.</summary>
    public static string Key(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Mouse0 => "Mouse 1",
        KeyCode.Mouse1 => "Mouse 2",
        KeyCode.Mouse2 => "Mouse 3",
        _ => Spaced(key.ToString()),
    };

    /// <summary>A pad input by its place on the pad.</summary>
    public static string Pad(KeyCode key) => key switch
    {
        KeyCode.JoystickButton0 => "South button",
        KeyCode.JoystickButton1 => "East button",
        KeyCode.JoystickButton2 => "West button",
        KeyCode.JoystickButton3 => "North button",
        KeyCode.JoystickButton4 => "Left shoulder",
        KeyCode.JoystickButton5 => "Right shoulder",
        KeyCode.JoystickButton6 => "Back button",
        KeyCode.JoystickButton7 => "Start button",
        KeyCode.JoystickButton8 => "Left stick press",
        KeyCode.JoystickButton9 => "Right stick press",
        KeyCode.JoystickLeftTrigger => "Left trigger",
        KeyCode.JoystickRightTrigger => "Right trigger",
        KeyCode.JoystickDpadUp or KeyCode.JoystickDpadDown or KeyCode.JoystickDpadLeft or KeyCode.JoystickDpadRight => "D-pad",
        _ => key.ToString(),
    };

    /// <summary>
    /// The gamepad's inputs and what each does, for the settings screen's list: every pad input of
    /// the key table (the D-pad once), the sticks, then the left-shoulder chords.
    /// </summary>
    public static IReadOnlyList<(string Pad, string Action)> GamepadRows()
    {
        var rows = new List<(string, string)>();
        foreach (var row in Core.GameKeyMap.Table)
        {
            if (row.IsShortcut) continue;
            if (row.Axis is { } axis)
            {
                if (axis.Gamepad is AnalogAxis.LeftStickX) rows.Add(("Left stick", Action(row.Action)));
                if (axis.Gamepad is AnalogAxis.RightStickX) rows.Add(("Right stick", Action(row.Action)));
                if (axis.Negative.Contains(KeyCode.JoystickDpadLeft)) rows.Add(("D-pad", Action(row.Action)));
                continue;
            }
            foreach (var k in row.Keys)
                if (Core.KeyBindings.IsPad(k)) rows.Add((Pad(k), Action(row.Action)));
        }
        foreach (var (action, button) in Core.GameKeyMap.PadChords)
            rows.Add((string.Format(System.Globalization.CultureInfo.InvariantCulture, "Left shoulder + {0}", Pad(button)), Action(action)));
        return rows;
    }

    private static string Spaced(string name)
    {
        var b = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) b.Append(' ');
            b.Append(name[i]);
        }
        return b.ToString();
    }
}
