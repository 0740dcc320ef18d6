namespace Kalvost.Engine.Input;

/// <summary>Reads key names as scripts and binding files write them: enum names in any case, plus digits and common aliases.</summary>
public static class KeyCodeNames
{
    private static readonly Dictionary<string, KeyCode> s_aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape, ["Shift"] = KeyCode.LeftShift, ["Ctrl"] = KeyCode.LeftControl,
        ["Control"] = KeyCode.LeftControl, ["Alt"] = KeyCode.LeftAlt, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
        ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow, ["LeftMouse"] = KeyCode.Mouse0, ["RightMouse"] = KeyCode.Mouse1,
        ["MiddleMouse"] = KeyCode.Mouse2, ["Del"] = KeyCode.Delete,
    };

    /// <summary>False (and <see cref="KeyCode.None"/>) for unknown, empty or numeric-only enum values.</summary>
    public static bool TryParse(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        name = name.Trim();
        if (name.Length == 1 && name[0] is >= '0' and <= '9')
        {
            key = KeyCode.Alpha0 + (name[0] - '0');
            return true;
        }
        if (s_aliases.TryGetValue(name, out key)) return true;
        // Enum.TryParse also accepts numbers ("12") and flag lists ("W,A"); those are not key names.
        if (!char.IsLetter(name[0])) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        if (Enum.TryParse(name, ignoreCase: true, out key) && key != KeyCode.None && Enum.IsDefined(key)) return true;
        key = KeyCode.None;
        return false;
    }
}
