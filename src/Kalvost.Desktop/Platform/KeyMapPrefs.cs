using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;

namespace Kalvost.Desktop.Platform;

/// <summary>
/// Rebinds named buttons from the preference store: key "keymap.NAME" holds key names separated
/// by commas (for example "keymap.Jump" = "J"). Bad entries are logged and leave the default.
/// </summary>
internal static class KeyMapPrefs
{
    public const string Prefix = "keymap.";

    /// <summary>Puts the player's saved bindings on top of the world's map (the engine's defaults, one place for all).</summary>
    public static void Apply(IPreferenceStore prefs, InputState input, EngineLog log)
    {
        var map = input.KeyMap;
        var names = new List<string>(map.Buttons.Keys);
        foreach (var name in names)
        {
            string key = Prefix + name;
            if (!prefs.HasKey(key)) key = FormerKey(prefs, map, name) ?? key;
            if (!prefs.HasKey(key)) continue;
            var keys = Parse(prefs.GetString(key), out string? bad);
            if (keys is null) { log.Warn($"Ignoring key binding {key}='{prefs.GetString(key)}': unknown key '{bad}'."); continue; }
            map.BindButton(name, keys);
        }
        input.SetKeyMap(map);
    }

    // a binding stored under a name the button had before
    private static string? FormerKey(IPreferenceStore prefs, KeyMap map, string name)
    {
        foreach (var (former, current) in map.Aliases)
            if (current == name && prefs.HasKey(Prefix + former)) return Prefix + former;
        return null;
    }

    /// <summary>Key codes from "A, Space"; null with the offending name when one is unknown or the list is empty.</summary>
    public static KeyCode[]? Parse(string text, out string? bad)
    {
        bad = null;
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) { bad = text; return null; }
        var keys = new KeyCode[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!KeyCodeNames.TryParse(parts[i], out keys[i])) { bad = parts[i]; return null; }
        return keys;
    }
}
