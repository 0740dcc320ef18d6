/*
 * Opens the settings panel of level 1 as a player would and clicks its buttons by their visible
 * text. `OpenSettings` prepares the world, loads the level, pauses and clicks through to the
 * panel; the tests then compare stored preferences, engine state and the marks on the panel. Saved
 * values go in through the `before` callback, which runs ahead of the scene load.
 */
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Quality;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Level;

/// <summary>The settings panel of a real story level reaches the effect switches, the frame rate and the sound switch.</summary>
public class LevelSettingsPanelTests
{
    /// <summary>
    /// Returns the host with the level paused and the panel showing. `before` runs after the game
    /// is configured but before the level loads, so the level starts with those preferences already
    /// in place.
    /// </summary>
    private static (HeadlessHost Host, gamecontroller C) OpenSettings(Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        before?.Invoke(host);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(1));
        host.Step(5);
        var c = host.World.FindObjectOfType<gamecontroller>()!;
        c.pause();
        Click(host, "Settings");
        Assert.True(c.SettingsPanel!.ActiveSelf);
        return (host, c);
    }

    /// <summary>
    /// Asserting here makes a renamed or missing button fail at the click, with its label, and not
    /// later at some unrelated check.
    /// </summary>
    private static void Click(HeadlessHost host, string text) => Assert.True(UITesting.ClickText(host, text), $"no button '{text}'");

    /// <summary>
    /// A preset counts as marked when its "Selected" object can be found by path. The tests compare
    /// the whole array, so a second mark left behind fails them as surely as a missing one.
    /// </summary>
    private static string[] MarkedPresets(HeadlessHost host)
        => new[] { "Low", "Medium", "High", "Lowest" }
            .Where(p => host.World.Find("HUD Canvas/SettingsPanel/Preset" + p + "/Selected") is not null)
            .ToArray();

    [Theory]
    [InlineData(1, "Low")]
    [InlineData(2, "Medium")]
    [InlineData(3, "High")]
    [InlineData(4, "Lowest")]
    public void Opening_the_panel_marks_the_saved_preset_alone(int saved, string preset)
    {
        var (host, _) = OpenSettings(h => h.World.Prefs.SetInt(PrefKeys.QualitySettings, saved));
        Assert.Equal(new[] { preset }, MarkedPresets(host));
    }

    [Fact]
    public void A_preset_chosen_in_the_level_is_the_one_marked_now_and_when_the_panel_opens_again()
    {
        // Starts from High, so the click on Medium has to move the mark and not just leave it
        // where it was.
        var (host, c) = OpenSettings(h => h.World.Prefs.SetInt(PrefKeys.QualitySettings, 3));
        Click(host, "Medium");
        Assert.Equal(new[] { "Medium" }, MarkedPresets(host));
        Click(host, "Lowest"); // stored as low, but the level runs at its lowest
        Click(host, "Back");
        // Reopens the panel through the controller after Back; the mark must come from the preset
        // in use, because the stored value alone would point to Low.
        c.PauseMenuButton(3);
        Assert.Equal(new[] { "Lowest" }, MarkedPresets(host));
    }

    [Theory]
    [InlineData("Bloom", PrefKeys.Bloom)]
    [InlineData("Anti-aliasing", PrefKeys.AA)]
    [InlineData("Vignette", PrefKeys.Vignette)]
    [InlineData("Occlusion", PrefKeys.AO)]
    [InlineData("Reflections", PrefKeys.SSR)]
    [InlineData("Motion blur", PrefKeys.MB)]
    public void Each_effect_switch_flips_its_key(string label, string key)
    {
        var (host, _) = OpenSettings();
        // The key is unset at first, so the first click stores 1 (on) and the second 0.
        Click(host, label);
        Assert.Equal(1, host.World.Prefs.GetInt(key));
        Click(host, label);
        Assert.Equal(0, host.World.Prefs.GetInt(key));
    }

    [Fact]
    public void Bloom_reaches_the_renderer_and_its_mark()
    {
        var (host, c) = OpenSettings();
        Click(host, "Bloom");
        Assert.True(host.World.GetOrAddSystem<QualitySettings>().Bloom);
        Assert.True(c.bloombutton!.ActiveSelf);
    }

    [Fact]
    public void Frame_rate_buttons_store_and_set_the_rate()
    {
        var (host, c) = OpenSettings();
        Click(host, "30 FPS");
        Assert.Equal(30, host.World.Prefs.GetInt(PrefKeys.FPS));
        Assert.Equal(30, host.World.Time.TargetFrameRate);
        Assert.True(c.LowFps!.ActiveSelf && !c.highFps!.ActiveSelf);
        Click(host, "60 FPS");
        Assert.Equal(60, host.World.Prefs.GetInt(PrefKeys.FPS));
        Assert.True(c.highFps.ActiveSelf && !c.LowFps.ActiveSelf);
    }

    [Fact]
    public void A_menu_mute_shows_sound_off_in_the_level_and_switching_it_on_plays_again()
    {
        var (host, c) = OpenSettings(h =>
        {
            // The key holds the mute, not the sound: 1 is silent and 0 plays. The button text
            // names the present state, so clicking "Sound: off" turns the sound on.
            h.World.Prefs.SetInt(PrefKeys.Sound, 1);
            h.World.GetOrAddSystem<AudioSystem>().Paused = true; // as the menu's switch leaves it
        });
        Assert.True(c.SoundOfff!.ActiveSelf);
        Assert.False(c.SoundOnn!.ActiveSelf);
        Click(host, "Sound: off");
        Assert.False(host.World.GetOrAddSystem<AudioSystem>().Paused);
        Assert.Equal(0, host.World.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(c.SoundOnn.ActiveSelf);
        Click(host, "Sound: on");
        Assert.Equal(1, host.World.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(c.SoundOfff.ActiveSelf);
    }
}
