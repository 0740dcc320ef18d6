using Kalvost.Engine.Input;

namespace Kalvost.Desktop.Platform;

/// <summary>
/// The desktop's default bindings, in one place: the engine's defaults (WASD move, mouse look,
/// left click attack, right click block/aim, Shift sprint, E interact, Tab/I inventory) with the
/// jump moved off Space, which the game keeps as a development shortcut, and Esc added to pause.
/// A map the game set up itself keeps its own choices. Players rebind any button through the
/// preference store (<see cref="KeyMapPrefs"/>).
/// </summary>
internal static class DesktopKeyMap
{
    public const KeyCode JumpKey = KeyCode.J;

    public static KeyMap Create()
    {
        var map = DefaultKeyMap.Create();
        Adjust(map);
        return map;
    }

    /// <summary>Applies the desktop's changes to a map that still has the engine's bindings for them.</summary>
    public static void Adjust(KeyMap map)
    {
        if (map.TryGetButton("Jump", out var jump) && Array.IndexOf(jump, KeyCode.Space) is int space and >= 0)
        {
            var keys = (KeyCode[])jump.Clone();
            keys[space] = JumpKey;
            map.BindButton("Jump", keys);
        }
        if (map.TryGetButton("Pause", out var pause) && Array.IndexOf(pause, KeyCode.Escape) < 0)
        {
            var keys = new KeyCode[pause.Length + 1];
            pause.CopyTo(keys, 0);
            keys[^1] = KeyCode.Escape;
            map.BindButton("Pause", keys);
        }
    }
}
