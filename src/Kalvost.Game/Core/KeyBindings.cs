using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;

namespace Kalvost.Game.Core;

/// <summary>
/// The player's key bindings over the game's table. A stored "keymap.NAME" holds the action's keys
/// separated by commas (pad buttons included, so rebinding a key keeps the pad's). Two actions that
/// are read together never share a key: rebinding onto a taken key swaps the two actions' keys, a
/// shortcut's key is refused, and a stored file that binds two actions to one key keeps the first
/// action's and gives the second its default.
/// </summary>
public static class KeyBindings
{
    public const string Prefix = "keymap.";

    /// <summary>The actions the player can rebind, in the table's order.</summary>
    public static IReadOnlyList<ActionBinding> Rebindable { get; } =
        GameKeyMap.Table.Where(r => !r.IsShortcut && r.Axis is null && r.Context == InputContext.Play).ToArray();

    /// <summary>
    /// Puts the saved bindings on top of the map's defaults. An unknown key name, or a key that
    /// another action read at the same time holds, is logged and leaves the default: of two stored
    /// actions on one key the first in the table keeps it.
    /// </summary>
    public static void Load(IPreferenceStore prefs, KeyMap map, EngineLog log)
    {
        var stored = new Dictionary<string, (string Key, KeyCode[] Keys)>(StringComparer.Ordinal);
        foreach (var name in map.Buttons.Keys.ToArray())
        {
            string key = Prefix + name;
            if (!prefs.HasKey(key)) key = FormerKey(prefs, map, name) ?? key;
            if (!prefs.HasKey(key)) continue;
            var keys = Parse(prefs.GetString(key), out string? bad);
            if (keys is null) { log.Warn($"Ignoring key binding {key}='{prefs.GetString(key)}': unknown key '{bad}'."); continue; }
            if (Row(name) is null) { map.BindButton(name, keys); continue; }
            stored[name] = (key, keys);
        }
        var final = Rebindable.ToDictionary(r => r.Action, r => stored.TryGetValue(r.Action, out var s) ? s.Keys : map.TryGetButton(r.Action, out var k) ? k : Array.Empty<KeyCode>(), StringComparer.Ordinal);
        while (FirstClash(final, stored) is { } clash)
        {
            var (loser, holder, k) = clash;
            log.Warn($"Ignoring key binding {stored[loser].Key}='{prefs.GetString(stored[loser].Key)}': {k} is also bound to {holder}; {loser} keeps its default keys.");
            stored.Remove(loser);
            final[loser] = Row(loser)!.Keys.ToArray();
        }
        foreach (var (name, (_, keys)) in stored) map.BindButton(name, keys);
    }

    // the last stored binding that shares a key with another action read with it: (stored action, holder, key)
    private static (string Loser, string Holder, KeyCode Key)? FirstClash(Dictionary<string, KeyCode[]> final, Dictionary<string, (string Key, KeyCode[] Keys)> stored)
    {
        for (int i = Rebindable.Count - 1; i >= 0; i--)
        {
            var row = Rebindable[i];
            if (!stored.ContainsKey(row.Action)) continue;
            foreach (var key in final[row.Action])
            {
                for (int j = 0; j < Rebindable.Count; j++)
                {
                    var other = Rebindable[j];
                    if (j == i || other.Context != row.Context || !final[other.Action].Contains(key)) continue;
                    // a stored action earlier in the table keeps the key; a default always does
                    if (stored.ContainsKey(other.Action) && j > i) continue;
                    return (row.Action, other.Action, key);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the first keyboard or mouse key of <paramref name="action"/>
    /// (its other keys and pad buttons stay), saving the change.
    /// </summary>
    public static RebindOutcome Rebind(IPreferenceStore prefs, KeyMap map, string action, KeyCode key)
    {
        var row = Row(action) ?? throw new ArgumentException($"'{action}' is not an action the player can rebind.", nameof(action));
        if (GameKeyMap.Table.Any(r => r.IsShortcut && r.Context == row.Context && r.Keys.Contains(key)))
            return new RebindOutcome(RebindResult.Refused, action, key);
        map.TryGetButton(action, out var current);
        KeyCode old = PrimaryKey(current);
        if (old == key) return new RebindOutcome(RebindResult.Bound, action, key);
        string? other = null;
        foreach (var r in Rebindable)
        {
            if (r.Action == action || r.Context != row.Context || !map.TryGetButton(r.Action, out var theirs) || !theirs.Contains(key)) continue;
            other = r.Action;
            var swapped = theirs.Where(k => k != old).Select(k => k == key ? old : k).Where(k => k != KeyCode.None).ToArray();
            Store(prefs, map, r.Action, swapped);
            break;
        }
        var mine = current.Where(k => k != key).ToList();
        int at = mine.IndexOf(old);
        if (at >= 0) mine[at] = key;
        else mine.Insert(0, key);
        Store(prefs, map, action, mine.ToArray());
        return other is null ? new RebindOutcome(RebindResult.Bound, action, key) : new RebindOutcome(RebindResult.Swapped, action, key, other, old);
    }

    /// <summary>Every rebindable action back to the table's keys; stored bindings (also under former names) are removed.</summary>
    public static void ResetAll(IPreferenceStore prefs, KeyMap map)
    {
        foreach (var row in Rebindable)
        {
            prefs.DeleteKey(Prefix + row.Action);
            map.BindButton(row.Action, row.Keys.ToArray());
        }
        foreach (var (former, _) in GameKeyMap.FormerNames) prefs.DeleteKey(Prefix + former);
    }

    /// <summary>The key the settings list shows and rebinding replaces: the first that is not a pad input.</summary>
    public static KeyCode PrimaryKey(IReadOnlyList<KeyCode> keys)
    {
        foreach (var k in keys)
            if (!IsPad(k)) return k;
        return KeyCode.None;
    }

    public static bool IsPad(KeyCode k) => k >= KeyCode.JoystickButton0;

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

    private static void Store(IPreferenceStore prefs, KeyMap map, string action, KeyCode[] keys)
    {
        map.BindButton(action, keys);
        var row = Row(action)!;
        if (row.Keys.SequenceEqual(keys)) prefs.DeleteKey(Prefix + action);
        else prefs.SetString(Prefix + action, string.Join(", ", keys));
        foreach (var (former, now) in GameKeyMap.FormerNames)
            if (now == action) prefs.DeleteKey(Prefix + former);
    }

    private static ActionBinding? Row(string action) => Rebindable.FirstOrDefault(r => r.Action == action);

    private static string? FormerKey(IPreferenceStore prefs, KeyMap map, string name)
    {
        foreach (var (former, current) in map.Aliases)
            if (current == name && prefs.HasKey(Prefix + former)) return Prefix + former;
        return null;
    }
}
