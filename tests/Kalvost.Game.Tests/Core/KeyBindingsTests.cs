/*
 * Exercises rebinding on a live key map and on what is written to the preference store. Each test
 * gets its own log, in-memory store and default map; it changes the map through KeyBindings or
 * writes entries straight into the store, then looks at the map, the store and the log. NextRun
 * loads a second map from the same store, so a binding can be compared before and after a restart.
 * Stored entries are named "keymap." plus the action, or plus the axis and its side for movement.
 */
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Game.Core;
using A = Kalvost.Game.Core.InputActions;
using K = Kalvost.Engine.Input.KeyCode;

namespace Kalvost.Game.Tests.Core;

/// <summary>Rebinding: swaps on a taken key, refusals for shortcuts, reset, and stored files that clash or name unknown keys.</summary>
public class KeyBindingsTests
{
    private readonly EngineLog _log = new();
    private readonly MemoryPreferenceStore _prefs;
    private readonly KeyMap _map = GameKeyMap.Create();

    /// <summary>
    /// The store needs the log, and a field initializer cannot refer to another instance field, so
    /// it is created here.
    /// </summary>
    public KeyBindingsTests() => _prefs = new MemoryPreferenceStore(_log);

    /// <summary>
    /// Gives an empty array for a name that is not a button. Sides of a movement axis, such as
    /// "Vertical.Positive", are read through KeyBindings.Slot instead.
    /// </summary>
    private K[] Keys(string action) => _map.TryGetButton(action, out var k) ? k : Array.Empty<K>();

    // a fresh map loaded from the same store: what the next run sees
    private KeyMap NextRun()
    {
        var map = GameKeyMap.Create();
        // Load reports into the test's own log, so each call can add lines; tests that count lines
        // call NextRun once.
        KeyBindings.Load(_prefs, map, _log);
        return map;
    }

    [Fact]
    public void A_free_key_replaces_the_first_keyboard_key_keeps_the_pad_and_is_stored()
    {
        var outcome = KeyBindings.Rebind(_prefs, _map, A.Jump, K.J);
        Assert.Equal(RebindResult.Bound, outcome.Result);
        // Jump starts with X and JoystickButton0. J takes the place of X, and the pad button keeps
        // its place behind it.
        Assert.Equal([K.J, K.JoystickButton0], Keys(A.Jump));
        Assert.True(NextRun().TryGetButton(A.Jump, out var stored));
        Assert.Equal([K.J, K.JoystickButton0], stored);
    }

    [Theory]
    [InlineData(A.Jump, K.F, A.RB, K.X)]        // Jump onto strong attack's F: strong attack gets X
    [InlineData(A.Interact, K.Mouse0, A.RT, K.E)] // onto the attack's mouse button
    [InlineData(A.Rage, K.Tab, A.Inventary, K.B)] // the inventory's second key
    [InlineData(A.Jump, K.W, "Vertical.Positive", K.X)] // a movement key: forward moves to X
    [InlineData("Horizontal.Negative", K.E, A.Interact, K.A)] // a side of the movement axis takes a button's key
    public void A_taken_key_swaps_the_two_actions_and_both_are_stored(string action, K key, string holder, K holderGets)
    {
        var outcome = KeyBindings.Rebind(_prefs, _map, action, key);
        // The action receives the key, and its former holder gets the key the action gave up: Jump
        // has X and RB has F, so after Jump takes F, RB has X.
        Assert.Equal(new RebindOutcome(RebindResult.Swapped, action, key, holder, holderGets), outcome);
        var (mine, theirs) = (KeyBindings.Slot(action)!, KeyBindings.Slot(holder)!);
        Assert.Equal(key, KeyBindings.PrimaryKey(mine.KeysIn(_map)));
        Assert.Contains(holderGets, theirs.KeysIn(_map));
        Assert.DoesNotContain(key, theirs.KeysIn(_map));
        var next = NextRun();
        Assert.Equal(mine.KeysIn(_map), mine.KeysIn(next));
        Assert.Equal(theirs.KeysIn(_map), theirs.KeysIn(next));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("Ignoring", StringComparison.Ordinal)); // a swap never stores a clash
    }

    [Fact]
    public void No_two_rebindable_actions_share_a_key_after_any_series_of_rebinds()
    {
        var keys = new[] { K.F, K.X, K.E, K.Mouse1, K.Alpha6, K.C, K.Tab, K.V, K.J };
        var keys2 = keys.Append(K.W).Append(K.A).ToArray();
        var slots = KeyBindings.Rebindable;
        // Sixty rebinds, walking the slots in steps of 7 and the eleven keys in order. The series
        // is fixed, so a failure repeats exactly.
        for (int i = 0; i < 60; i++) KeyBindings.Rebind(_prefs, _map, slots[(i * 7) % slots.Count].Id, keys2[i % keys2.Length]);
        // Flattens every slot into pairs of key and action and groups them by key; a group with
        // more than one pair is a key with two owners. Pad buttons are counted as well.
        var owners = slots.SelectMany(s => s.KeysIn(_map).Select(k => (k, a: s.Id))).GroupBy(p => p.k).Where(g => g.Count() > 1).ToArray();
        Assert.True(owners.Length == 0, string.Join("; ", owners.Select(g => g.Key + ": " + string.Join(",", g.Select(p => p.a)))));
    }

    [Theory]
    [InlineData(K.Space)]
    [InlineData(K.Q)]
    [InlineData(K.Alpha1)]
    public void A_shortcut_key_is_refused_and_nothing_changes(K key)
    {
        var before = Keys(A.Jump);
        var outcome = KeyBindings.Rebind(_prefs, _map, A.Jump, key);
        Assert.Equal(RebindResult.Refused, outcome.Result);
        Assert.Equal(before, Keys(A.Jump));
        // A refusal must leave the store alone too, or the refused key would come up again at the
        // next load.
        Assert.False(_prefs.HasKey("keymap.Jump"));
    }

    [Fact]
    public void Reset_gives_every_action_its_default_and_clears_the_store_including_former_names()
    {
        // F belongs to RB, so this swap stores entries for both Jump and RB; that is why keymap.RB
        // is among the keys that must be gone.
        KeyBindings.Rebind(_prefs, _map, A.Jump, K.F);
        KeyBindings.Rebind(_prefs, _map, A.Pause, K.M);
        _prefs.SetString("keymap.Fire1", "K"); // an older build's name for the attack
        KeyBindings.ResetAll(_prefs, _map);
        foreach (var slot in KeyBindings.Rebindable) Assert.Equal(slot.Defaults, slot.KeysIn(_map));
        foreach (var key in new[] { "keymap.Jump", "keymap.RB", "keymap.Pause", "keymap.Fire1" }) Assert.False(_prefs.HasKey(key), key);
        // The next run must see the attack's default keys, with no trace of the entry under the
        // former name.
        Assert.Equal(GameKeyMap.Create().Buttons[A.RT], NextRun().Buttons[A.RT]);
    }

    [Fact]
    public void Rebinding_back_to_the_default_removes_the_stored_entry()
    {
        KeyBindings.Rebind(_prefs, _map, A.Emote, K.J);
        // G is Emote's default, so the second call has to remove the entry and not store "G".
        KeyBindings.Rebind(_prefs, _map, A.Emote, K.G);
        Assert.False(_prefs.HasKey("keymap.Emote"));
    }

    /// <summary>
    /// A row gives its description, the stored entries, the action to look at, the keyboard keys
    /// expected for it and a piece of the log line. In the last row " , " holds no key name at all,
    /// and that counts as an unknown key, not as an action without keys.
    /// </summary>
    public static TheoryData<string, (string Key, string Value)[], string, K[], string> StoredFiles => new()
    {
        // two actions on one key: the first in the table keeps it, the second gets its default
        { "two stored on one key", [("keymap.Jump", "J"), ("keymap.Crouch", "J")], A.Crouch, [K.C], "J is also bound to Jump" },
        // a stored key that another action holds by default
        { "onto a default", [("keymap.Emote", "F")], A.Emote, [K.G], "F is also bound to RB" },
        { "unknown key name", [("keymap.Roll", "Hyperspace")], A.Roll, [K.LeftAlt], "unknown key 'Hyperspace'" },
        { "empty list", [("keymap.Roll", " , ")], A.Roll, [K.LeftAlt], "unknown key" },
    };

    [Theory]
    [MemberData(nameof(StoredFiles))]
    public void A_bad_stored_binding_falls_back_to_the_default_with_one_log_line(string why, (string Key, string Value)[] stored, string action, K[] expected, string logged)
    {
        foreach (var (k, v) in stored) _prefs.SetString(k, v);
        var map = NextRun();
        // Pad buttons are filtered out, so the rows list keyboard keys only; the description names
        // the row when the comparison fails.
        Assert.True(expected.SequenceEqual(map.Buttons[action].Where(k => !KeyBindings.IsPad(k))), why);
        // Exactly one complaint: the entry that falls back is logged, while the action that keeps
        // the key is not.
        Assert.Single(_log.Lines, l => l.Contains("Ignoring key binding", StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_swap_loads_whichever_of_the_two_comes_first_in_the_table()
    {
        // strong attack (earlier) took Jump's X and Jump took F: both entries stand together
        _prefs.SetString("keymap.RB", "X, JoystickButton2");
        _prefs.SetString("keymap.Jump", "F, JoystickButton0");
        // The entries must be judged together. RB's stored X is Jump's default, so a loader
        // comparing each entry with the defaults alone would reject it as a clash.
        var map = NextRun();
        Assert.Equal([K.X, K.JoystickButton2], map.Buttons[A.RB]);
        Assert.Equal([K.F, K.JoystickButton0], map.Buttons[A.Jump]);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("Ignoring", StringComparison.Ordinal));
    }

    [Fact]
    public void A_movement_side_is_rebound_and_stored_without_touching_the_other_side_or_the_stick()
    {
        var slot = KeyBindings.Slot("Vertical.Positive")!;
        Assert.Equal(RebindResult.Bound, KeyBindings.Rebind(_prefs, _map, slot.Id, K.J).Result);
        Assert.True(_map.TryGetAxis(A.Vertical, out var axis));
        // J takes the place of W, and the arrow key and D-pad keep their positions behind it. The
        // negative side and the stick belong to the same axis and must come through unchanged.
        Assert.Equal([K.J, K.UpArrow, K.JoystickDpadUp], axis!.Positive);
        Assert.Equal([K.S, K.DownArrow, K.JoystickDpadDown], axis.Negative);
        Assert.Equal(AnalogAxis.LeftStickY, axis.Gamepad);
        // The side's whole key list is stored, including the keys that did not change.
        Assert.Equal("J, UpArrow, JoystickDpadUp", _prefs.GetString("keymap.Vertical.Positive"));
        Assert.True(NextRun().TryGetAxis(A.Vertical, out var again));
        Assert.Equal(axis.Positive, again!.Positive);
    }

    [Fact]
    public void A_stored_button_on_a_movement_key_falls_back_with_one_log_line()
    {
        _prefs.SetString("keymap.Emote", "W");
        var map = NextRun();
        Assert.Equal([K.G], map.Buttons[A.Emote]);
        // A button's stored key is checked against the movement axes as well: W belongs to the
        // positive vertical side, so Emote goes back to G.
        Assert.Single(_log.Lines, l => l.Contains("W is also bound to Vertical.Positive", StringComparison.Ordinal));
    }

    [Fact]
    public void The_default_table_has_no_clash_among_actions_read_together()
    {
        // Joins three sources: button rows outside play, the shortcuts, and the defaults of
        // everything that can be rebound, which brings in the movement sides. An entry must arrive
        // through one source only, since one that came in twice would be reported as clashing with
        // itself.
        var inputs = GameKeyMap.Table.Where(r => r.Axis is null && r.Context != InputContext.Play).SelectMany(r => r.Keys.Select(k => (r.Context, k, r.Action)))
            .Concat(GameKeyMap.Table.Where(r => r.IsShortcut).SelectMany(r => r.Keys.Select(k => (r.Context, k, r.Action))))
            .Concat(KeyBindings.Rebindable.SelectMany(s => s.Defaults.Select(k => (s.Context, k, Action: s.Id))));
        // Grouped by context and key together, so one key may serve two contexts but not two
        // actions within the same one.
        var clashes = inputs
            .GroupBy(x => (x.Context, x.k)).Where(g => g.Count() > 1).Select(g => $"{g.Key.k}: {string.Join(",", g.Select(x => x.Action))}").ToArray();
        Assert.Empty(clashes);
    }
}
