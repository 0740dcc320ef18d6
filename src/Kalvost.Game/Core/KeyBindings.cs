using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;

namespace Kalvost.Game.Core;

/// <summary>
/// The player's key bindings over the game's table. A stored "keymap.NAME" holds a slot's keys
/// separated by commas (pad buttons included, so rebinding a key keeps the pad's); the movement
/// axes' sides are "keymap.Horizontal.Negative" and the like. Two slots that are read together
/// never share a key: rebinding onto a taken key swaps the two slots' keys, a shortcut's key is
/// refused, and a stored file that binds two slots to one key keeps the first slot's and gives the
/// second its default.
/// </summary>
public static class KeyBindings
{
    public const string Prefix = "keymap.";

    /// <summary>What the player can rebind in play, in the table's order: the movement axes' four sides, then the buttons.</summary>
    public static IReadOnlyList<BindingSlot> Rebindable { get; } = Slots().ToArray();

    private static IEnumerable<BindingSlot> Slots()
    {
        foreach (var r in GameKeyMap.Table)
        {
            if (r.IsShortcut || r.Context != InputContext.Play) continue;
            if (r.Axis is null)
            {
                yield return new BindingSlot(r.Action, r.Action, 0, r.Context, r.Keys);
                continue;
            }
            if (r.Axis.Negative.Length == 0 && r.Axis.Positive.Length == 0) continue;
            yield return new BindingSlot(r.Action + ".Negative", r.Action, -1, r.Context, r.Axis.Negative);
            yield return new BindingSlot(r.Action + ".Positive", r.Action, 1, r.Context, r.Axis.Positive);
        }
    }

    public static BindingSlot? Slot(string id)
    {
        foreach (var s in Rebindable)
            if (s.Id == id) return s;
        return null;
    }

    /// <summary>
    /// Puts the saved bindings on top of the map's defaults. An unknown key name, or a key that
    /// another slot read at the same time holds, is logged and leaves the default: of two stored
    /// slots on one key the first in the table keeps it.
    /// </summary>
    public static void Load(IPreferenceStore prefs, KeyMap map, EngineLog log)
    {
        var stored = new Dictionary<string, (string Key, KeyCode[] Keys)>(StringComparer.Ordinal);
        var ids = map.Buttons.Keys.Concat(Rebindable.Where(s => s.IsAxis).Select(s => s.Id)).ToArray();
        foreach (var id in ids)
        {
            string key = Prefix + id;
            if (!prefs.HasKey(key)) key = FormerKey(prefs, map, id) ?? key;
            if (!prefs.HasKey(key)) continue;
            var keys = Parse(prefs.GetString(key), out string? bad);
            if (keys is null) { log.Warn($"Ignoring key binding {key}='{prefs.GetString(key)}': unknown key '{bad}'."); continue; }
            if (Slot(id) is null) { map.BindButton(id, keys); continue; }
            stored[id] = (key, keys);
        }
        var final = Rebindable.ToDictionary(s => s.Id, s => stored.TryGetValue(s.Id, out var v) ? v.Keys : s.KeysIn(map), StringComparer.Ordinal);
        while (FirstClash(final, stored) is { } clash)
        {
            var (loser, holder, k) = clash;
            log.Warn($"Ignoring key binding {stored[loser].Key}='{prefs.GetString(stored[loser].Key)}': {k} is also bound to {holder}; {loser} keeps its default keys.");
            stored.Remove(loser);
            final[loser] = Slot(loser)!.Defaults.ToArray();
        }
        foreach (var (id, (_, keys)) in stored) Slot(id)!.Bind(map, keys);
    }

    // the last stored binding that shares a key with another slot read with it: (stored slot, holder, key)
    private static (string Loser, string Holder, KeyCode Key)? FirstClash(Dictionary<string, KeyCode[]> final, Dictionary<string, (string Key, KeyCode[] Keys)> stored)
    {
        for (int i = Rebindable.Count - 1; i >= 0; i--)
        {
            var slot = Rebindable[i];
            if (!stored.ContainsKey(slot.Id)) continue;
            foreach (var key in final[slot.Id])
            {
                for (int j = 0; j < Rebindable.Count; j++)
                {
                    var other = Rebindable[j];
                    if (j == i || other.Context != slot.Context || !final[other.Id].Contains(key)) continue;
                    // a stored slot earlier in the table keeps the key; a default always does
                    if (stored.ContainsKey(other.Id) && j > i) continue;
                    return (slot.Id, other.Id, key);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the first keyboard or mouse key of the slot <paramref name="id"/>
    /// (its other keys and pad buttons stay), saving the change.
    /// </summary>
    public static RebindOutcome Rebind(IPreferenceStore prefs, KeyMap map, string id, KeyCode key)
    {
        var slot = Slot(id) ?? throw new ArgumentException($"'{id}' is not something the player can rebind.", nameof(id));
        if (GameKeyMap.Table.Any(r => r.IsShortcut && r.Context == slot.Context && r.Keys.Contains(key)))
            return new RebindOutcome(RebindResult.Refused, id, key);
        var current = slot.KeysIn(map);
        KeyCode old = PrimaryKey(current);
        if (old == key) return new RebindOutcome(RebindResult.Bound, id, key);
        string? other = null;
        foreach (var s in Rebindable)
        {
            if (s.Id == id || s.Context != slot.Context) continue;
            var theirs = s.KeysIn(map);
            if (!theirs.Contains(key)) continue;
            other = s.Id;
            Store(prefs, map, s, theirs.Where(k => k != old).Select(k => k == key ? old : k).Where(k => k != KeyCode.None).ToArray());
            break;
        }
        var mine = current.Where(k => k != key).ToList();
        int at = mine.IndexOf(old);
        if (at >= 0) mine[at] = key;
        else mine.Insert(0, key);
        Store(prefs, map, slot, mine.ToArray());
        return other is null ? new RebindOutcome(RebindResult.Bound, id, key) : new RebindOutcome(RebindResult.Swapped, id, key, other, old);
    }

    /// <summary>Every rebindable slot back to the table's keys; stored bindings (also under former names) are removed.</summary>
    public static void ResetAll(IPreferenceStore prefs, KeyMap map)
    {
        foreach (var slot in Rebindable)
        {
            prefs.DeleteKey(Prefix + slot.Id);
            slot.Bind(map, slot.Defaults.ToArray());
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

    private static void Store(IPreferenceStore prefs, KeyMap map, BindingSlot slot, KeyCode[] keys)
    {
        slot.Bind(map, keys);
        if (slot.Defaults.SequenceEqual(keys)) prefs.DeleteKey(Prefix + slot.Id);
        else prefs.SetString(Prefix + slot.Id, string.Join(", ", keys));
        foreach (var (former, now) in GameKeyMap.FormerNames)
            if (now == slot.Id) prefs.DeleteKey(Prefix + former);
    }

    private static string? FormerKey(IPreferenceStore prefs, KeyMap map, string name)
    {
        foreach (var (former, current) in map.Aliases)
            if (current == name && prefs.HasKey(Prefix + former)) return Prefix + former;
        return null;
    }
}
