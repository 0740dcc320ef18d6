using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Game.Core;

namespace Kalvost.Desktop.Platform;

/// <summary>
/// Rebinds named buttons from the preference store: key "keymap.NAME" holds key names separated
/// by commas (for example "keymap.Jump" = "J"). Bad entries are logged and leave the default.
/// </summary>
internal static class KeyMapPrefs
{
    public const string Prefix = KeyBindings.Prefix;

    /// <summary>Puts the player's saved bindings on top of the world's map (the engine's defaults, one place for all).</summary>
    public static void Apply(IPreferenceStore prefs, InputState input, EngineLog log)
    {
        var map = input.KeyMap;
        KeyBindings.Load(prefs, map, log);
        input.SetKeyMap(map);
    }

    /// <summary>Key codes from "A, Space"; null with the offending name when one is unknown or the list is empty.</summary>
    public static KeyCode[]? Parse(string text, out string? bad) => KeyBindings.Parse(text, out bad);
}
