/*
 * Plays through the options screen in the real game world, reached from the main menu or from a
 * level's pause panel. Menu loads the scene, OpenFromMenu clicks through to the screen and returns
 * its component, and Tap sends one key press through the input system. The tests then compare
 * three places that must agree: the rows and labels shown, the live key map or audio system, and
 * the stored preferences.
 */
using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;
using Kalvost.Game.Tests.Content;

namespace Kalvost.Game.Tests.Menu;

/// <summary>The options screen as a player uses it: opened from the menu's and the pause panel's settings, rebinding by a key press, volumes applied at once.</summary>
public class OptionsScreenTests
{
    private static (HeadlessHost Host, World World) Menu()
    {
        var world = ContentCheck.NewGameWorld();
        world.Prefs.SetInt(PrefKeys.First, 1); // no first-run dialog over the menu
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(SceneIndex.MainMenu);
        host.Step(2);
        return (host, world);
    }

    /// <summary>
    /// Needs the main menu to be showing, since both clicks find their button by its visible label.
    /// The check on the panel makes a failed opening show up here and not in a later step.
    /// </summary>
    private static OptionsScreen OpenFromMenu(HeadlessHost host)
    {
        Assert.True(UITesting.ClickText(host, "Settings"));
        Assert.True(UITesting.ClickText(host, OptionsPanel.ButtonLabel));
        var screen = host.World.FindObjectOfType<OptionsScreen>()!;
        Assert.True(screen.Panel!.ActiveInHierarchy);
        return screen;
    }

    /// <summary>
    /// Press and release each get their own step, so the game sees the key go down in one frame and
    /// up in the next. Without the second step the release would not yet be processed when the test
    /// goes on.
    /// </summary>
    private static void Tap(HeadlessHost host, KeyCode key)
    {
        var input = host.World.GetOrAddSystem<InputState>();
        input.SetKey(key, true);
        host.Step();
        input.SetKey(key, false);
        host.Step();
    }

    [Fact]
    public void Rebinding_from_the_list_takes_the_next_key_and_a_taken_key_swaps_with_both_rows_marked()
    {
        var (host, world) = Menu();
        var screen = OpenFromMenu(host);
        Assert.True(UITesting.ClickText(host, "Key bindings"));
        Assert.True(UITesting.ClickPath(host, "Canvas/OptionsPanel/KeyBindingsPanel/KeyJump"));
        Assert.Equal(InputActions.Jump, screen.Listening);
        // Jump starts on X and strong attack, the RB action, on F. Giving F to Jump must hand X to
        // RB, so that neither action is left without a key.
        Tap(host, KeyCode.F); // strong attack's key

        var map = world.GetOrAddSystem<InputState>().KeyMap;
        Assert.Equal(KeyCode.F, KeyBindings.PrimaryKey(map.Buttons[InputActions.Jump]));
        Assert.Equal(KeyCode.X, KeyBindings.PrimaryKey(map.Buttons[InputActions.RB]));
        Assert.Null(screen.Listening);
        Assert.Equal("Jump is now on F; Strong attack moved to X", screen.Notice!.Content);
        // Both sides are sorted because the order of the rows on the screen does not matter here.
        var marked = screen.Rows.Where(r => r.Back.Color == OptionsScreen.ClashColor).Select(r => r.Action).Order().ToArray();
        Assert.Equal(new[] { InputActions.Jump, InputActions.RB }.Order(), marked);
        Assert.Equal("F", screen.Rows.Single(r => r.Action == InputActions.Jump).Key.Content);
        // The stored text holds the full binding: only the keyboard key was replaced, and the pad
        // button stays beside it.
        Assert.Equal("F, JoystickButton0", world.Prefs.GetString("keymap.Jump"));
    }

    [Fact]
    public void Escape_cancels_listening_and_reset_restores_every_default()
    {
        var (host, world) = Menu();
        var screen = OpenFromMenu(host);
        Assert.True(UITesting.ClickText(host, "Key bindings"));
        // Listening is started directly on the component, which spares the click on the row; the
        // key then arrives by the normal input path.
        screen.BeginRebind(InputActions.Emote);
        // Escape must end the listening without becoming the new key, so Emote stays on G.
        Tap(host, KeyCode.Escape);
        Assert.Null(screen.Listening);
        Assert.Equal(KeyCode.G, KeyBindings.PrimaryKey(world.GetOrAddSystem<InputState>().KeyMap.Buttons[InputActions.Emote]));

        screen.BeginRebind(InputActions.Emote);
        Tap(host, KeyCode.J);
        Assert.True(world.Prefs.HasKey("keymap.Emote"));
        Assert.True(UITesting.ClickText(host, "Reset to defaults"));
        Assert.Equal("G", screen.Rows.Single(r => r.Action == InputActions.Emote).Key.Content);
        // Reset removes the stored entry instead of writing the default into it.
        Assert.False(world.Prefs.HasKey("keymap.Emote"));
    }

    [Fact]
    public void Moving_a_volume_slider_applies_it_to_its_group_and_stores_it()
    {
        var (host, world) = Menu();
        var screen = OpenFromMenu(host);
        screen.Music!.Value = 0.3f;
        screen.Master!.Value = 0.5f;
        var audio = world.GetOrAddSystem<AudioSystem>();
        // Each group keeps its own value: master at 0.5 does not scale the music's 0.3, and the
        // untouched effects stay at 1.
        Assert.Equal((0.5f, 0.3f, 1f), (audio.Volume, audio.MusicVolume, audio.EffectsVolume));
        Assert.Equal(0.3f, world.Prefs.GetFloat(PlayerSettings.MusicVolumeKey));
        Assert.Equal("30%", screen.MusicValue!.Content);
    }

    [Fact]
    public void The_window_size_button_cycles_through_the_offered_sizes_and_asks_the_platform()
    {
        var (host, world) = Menu();
        var screen = OpenFromMenu(host);
        var asked = new List<(int, int)>();
        // Replacing the callback records the requested sizes, so no real window is needed.
        world.GetOrAddSystem<SettingsService>().ApplyDisplay = s => asked.Add((s.WindowWidth, s.WindowHeight));
        // One click per offered size goes round once. With sizes A, B and C, starting at A, the
        // requests are B, C, A, which is the list moved on by one with its first entry at the end.
        for (int i = 0; i < PlayerSettings.WindowSizes.Count; i++) Assert.True(UITesting.ClickPath(host, "Canvas/OptionsPanel/WindowSize"));
        Assert.Equal(PlayerSettings.WindowSizes.Skip(1).Append(PlayerSettings.WindowSizes[0]), asked);
        Assert.Equal("1280 × 720", screen.WindowSize!.Content);
    }

    [Fact]
    public void The_gamepad_list_names_every_pad_button_of_the_key_table()
    {
        var rows = ControlNames.GamepadRows();
        // Shortcuts and axis rows are left out of the loop, and keyboard keys are filtered by
        // IsPad. The two fixed rows at the end cover a button combination and a stick.
        foreach (var row in GameKeyMap.Table.Where(r => !r.IsShortcut && r.Axis is null))
            foreach (var k in row.Keys.Where(KeyBindings.IsPad))
                Assert.Contains((ControlNames.Pad(k), ControlNames.Action(row.Action)), rows);
        Assert.Contains(("Left shoulder + South button", "Rage"), rows);
        Assert.Contains(("Left stick", "Move"), rows);
    }

    [Fact]
    public void The_pause_panels_settings_open_the_same_options()
    {
        var world = ContentCheck.NewGameWorld();
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(SceneIndex.LevelBuildIndex(1));
        host.Step(5);
        var controller = world.FindObjectOfType<Kalvost.Game.Level.gamecontroller>()!;
        controller.pause();
        controller.PauseMenuButton(3);
        host.Step();
        Assert.True(UITesting.ClickText(host, OptionsPanel.ButtonLabel));
        // Inactive screens are searched too, and the one whose panel is really visible is picked;
        // Single fails if there is none or more than one.
        var screen = world.FindObjectsOfType<OptionsScreen>(includeInactive: true).Single(o => o.Panel!.ActiveInHierarchy);
        Assert.True(UITesting.ClickText(host, "Gamepad"));
        Assert.True(screen.GamepadPanel!.ActiveInHierarchy);
    }
}
