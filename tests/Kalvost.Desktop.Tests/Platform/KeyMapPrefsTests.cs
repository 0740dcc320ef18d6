/*
 * Follows key bindings from stored text to the live key map. KeyMapPrefs.Parse turns a
 * comma-separated list into key codes or names the entry it refused. GameKeyMap.Install puts the
 * defaults in the world's InputState, and KeyMapPrefs.Apply then lays the "keymap." preferences
 * over them, so Install has to come first. The Apply tests build a HeadlessHost world of their own
 * and share no state.
 */
using Kalvost.Desktop.Platform;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Game.Core;

namespace Kalvost.Desktop.Tests.Platform;

public class KeyMapPrefsTests
{
    /// <summary>
    /// Names are trimmed and matched without regard to case, and the order of the list is kept. A
    /// single digit means the key on the number row, so "1" gives Alpha1.
    /// </summary>
    [Theory]
    [InlineData("J", new[] { KeyCode.J })]
    [InlineData(" j , Space ", new[] { KeyCode.J, KeyCode.Space })]
    [InlineData("mouse1", new[] { KeyCode.Mouse1 })]
    [InlineData("1", new[] { KeyCode.Alpha1 })]
    [InlineData("Esc, Enter", new[] { KeyCode.Escape, KeyCode.Return })]
    [InlineData("Mouse0, Space", new[] { KeyCode.Mouse0, KeyCode.Space })]
    public void Parse_ReadsKeyLists(string text, KeyCode[] expected) => Assert.Equal(expected, KeyMapPrefs.Parse(text, out _));

    /// <summary>
    /// One bad name refuses the whole list, even when the others are valid, as in "J, Banana".
    /// Numbers such as "12" or "0x41" must not pass as raw key code values.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("J, Banana", "Banana")]
    [InlineData("None", "None")]
    [InlineData("12", "12")]
    [InlineData("W, 0x41", "0x41")]
    public void Parse_RefusesUnknownKeys(string text, string bad)
    {
        Assert.Null(KeyMapPrefs.Parse(text, out var offending));
        Assert.Equal(bad, offending);
    }

    [Fact]
    public void Defaults_JumpIsNotSpace_AndEscapePauses()
    {
        var map = GameKeyMap.Create();
        Assert.True(map.TryGetButton("Jump", out var jump));
        Assert.DoesNotContain(KeyCode.Space, jump);
        Assert.True(map.TryGetButton("Pause", out var pause));
        Assert.Contains(KeyCode.Escape, pause);
        Assert.True(map.TryGetButton("Interact", out var interact));
        // The whole list is compared, as the rebinding test below expects these same keys to
        // survive a bad entry.
        Assert.Equal([KeyCode.E, KeyCode.JoystickButton1], interact);
    }

    [Fact]
    public void Apply_RebindsFromPrefs_AndLogsBadEntries()
    {
        var host = new HeadlessHost();
        var world = host.World;
        world.Prefs.SetString("keymap.Jump", "J");
        // One good and one bad entry together show that a refused binding does not stop the others
        // from being applied.
        world.Prefs.SetString("keymap.Interact", "Nope");
        GameKeyMap.Install(world);
        var input = world.GetOrAddSystem<InputState>();
        KeyMapPrefs.Apply(world.Prefs, input, world.Log);
        Assert.True(input.KeyMap.TryGetButton("Jump", out var jump));
        // Equal rather than Contains: a stored list replaces the default keys instead of adding to
        // them.
        Assert.Equal([KeyCode.J], jump);
        Assert.True(input.KeyMap.TryGetButton("Interact", out var interact));
        Assert.Equal([KeyCode.E, KeyCode.JoystickButton1], interact);
        Assert.True(world.Log.Contains("Ignoring key binding keymap.Interact='Nope': unknown key 'Nope'"));
    }

    /// <summary>
    /// Several former names may lead to one action: WeakAttack and Shoot both end up on RT.
    /// Dropping a row's mapping would silently lose the bindings that players have stored under
    /// that name.
    /// </summary>
    [Theory]
    [InlineData("keymap.WeakAttack", "RT")]
    [InlineData("keymap.Shoot", "RT")]
    [InlineData("keymap.Fire2", "LT")]
    [InlineData("keymap.Aim", "LT")]
    [InlineData("keymap.Reload", "LB")]
    [InlineData("keymap.Action", "Interact")]
    public void Apply_ReadsBindingsStoredUnderFormerNames(string storedKey, string action)
    {
        var world = new HeadlessHost().World;
        world.Prefs.SetString(storedKey, "K");
        GameKeyMap.Install(world);
        var input = world.GetOrAddSystem<InputState>();
        KeyMapPrefs.Apply(world.Prefs, input, world.Log);
        Assert.True(input.KeyMap.TryGetButton(action, out var keys));
        Assert.Equal([KeyCode.K], keys);
        // The range cuts the prefix off, so "keymap.WeakAttack" is looked up as "WeakAttack".
        Assert.False(input.KeyMap.TryGetButton(storedKey["keymap.".Length..], out _)); // the old name is not an action again
    }

    [Fact]
    public void Apply_PrefersTheCurrentNameOverAFormerOne()
    {
        var world = new HeadlessHost().World;
        // Both entries are valid and differ, so the single L below shows that RT's own entry wins
        // and that the two lists are not merged.
        world.Prefs.SetString("keymap.Fire1", "K");
        world.Prefs.SetString("keymap.RT", "L");
        GameKeyMap.Install(world);
        var input = world.GetOrAddSystem<InputState>();
        KeyMapPrefs.Apply(world.Prefs, input, world.Log);
        Assert.True(input.KeyMap.TryGetButton("RT", out var keys));
        Assert.Equal([KeyCode.L], keys);
    }
}
