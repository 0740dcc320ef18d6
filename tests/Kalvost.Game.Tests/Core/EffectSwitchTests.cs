/*
 * Clicks every effect switch on the main menu's settings screen and on a level's, and checks the
 * stored key, the quality setting and the on-screen mark. Menu and Level each start a world of
 * their own, open the settings and return the host with a function that finds a switch's mark on
 * that screen. GraphicsEffects.Switches supplies both the theory's rows and the other switches
 * that must stay off. A separate test pins the table's labels, keys and order.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Quality;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Tests.Core;

/// <summary>The menu's and the level's settings screens show the one table of effect switches, each wired to its own key, effect and mark.</summary>
public class EffectSwitchTests
{
    /// <summary>
    /// Rows carry the label, not the switch; the theory looks the switch up again with Single, so
    /// two switches with one label would throw.
    /// </summary>
    public static TheoryData<string> Labels()
    {
        var data = new TheoryData<string>();
        foreach (var s in GraphicsEffects.Switches) data.Add(s.Label);
        return data;
    }

    private static void Click(HeadlessHost host, string text) => Assert.True(UITesting.ClickText(host, text), $"no button '{text}'");

    private static (HeadlessHost Host, Func<EffectSwitch, GameObject?> Mark) Menu()
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(0);
        host.Step();
        // The dialog is put away before the settings are opened; where it does not exist, the call
        // is skipped.
        host.World.Find("Canvas/FirstRunDialog")?.SetActive(false);
        Click(host, "Settings");
        var menu = host.World.FindObjectOfType<MainMenuScript>()!;
        // The marks are passed by position, in the order Mark expects: bloom, anti-aliasing,
        // vignette, occlusion, reflections, motion blur. Level must keep the same order.
        return (host, s => Mark(s.Effect, menu.bloombutton, menu.antialisingbutton, menu.vignettebutton, menu.AmbientOclusionbutton, menu.screenSpaceReflectionbutton, menu.motionBlurbutton));
    }

    private static (HeadlessHost Host, Func<EffectSwitch, GameObject?> Mark) Level()
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(1));
        host.Step(5);
        var c = host.World.FindObjectOfType<gamecontroller>()!;
        c.pause();
        Click(host, "Settings");
        return (host, s => Mark(s.Effect, c.bloombutton, c.antialisingbutton, c.vignettebutton, c.AmbientOclusionbutton, c.screenSpaceReflectionbutton, c.motionBlurbutton));
    }

    /// <summary>
    /// The last arm takes motion blur and also any effect not named above it, so a new effect needs
    /// its own arm and its own place in both callers' lists.
    /// </summary>
    private static GameObject? Mark(PostEffect e, params GameObject?[] marks) => e switch
    {
        PostEffect.Bloom => marks[0],
        PostEffect.AntiAliasing => marks[1],
        PostEffect.Vignette => marks[2],
        PostEffect.AmbientOcclusion => marks[3],
        PostEffect.ScreenSpaceReflections => marks[4],
        _ => marks[5],
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_switch_of_the_menu_and_of_the_level_flips_only_its_own_key_effect_and_mark(string label)
    {
        var sw = GraphicsEffects.Switches.Single(s => s.Label == label);
        foreach (var (host, mark) in new[] { Menu(), Level() })
        {
            var q = host.World.GetOrAddSystem<QualitySettings>();
            Click(host, label);
            // With "Vignette", one click must make its key 1, its effect enabled and its mark
            // visible, while the other five read 0, disabled and hidden. This relies on every
            // effect being off in a new world.
            foreach (var other in GraphicsEffects.Switches)
            {
                bool on = other == sw;
                Assert.Equal(on ? 1 : 0, host.World.Prefs.GetInt(other.PrefKey));
                Assert.Equal(on, q.IsEnabled(other.Effect));
                Assert.Equal(on, mark(other)!.ActiveSelf);
            }
            // The same button is a toggle: the second click must store 0 again and hide the mark.
            Click(host, label);
            Assert.Equal(0, host.World.Prefs.GetInt(sw.PrefKey));
            Assert.False(mark(sw)!.ActiveSelf);
        }
    }

    [Fact]
    public void The_table_holds_six_switches_with_their_stored_keys()
    {
        // Compared in order, so moving a row fails as well as renaming one. The keys are what
        // preferences are stored under; under a changed key a saved choice would no longer be
        // found.
        Assert.Equal(
            new[] { ("Bloom", "Bloom"), ("Anti-aliasing", "AA"), ("Vignette", "vignette"), ("Occlusion", "AO"), ("Reflections", "SSR"), ("Motion blur", "MB") },
            GraphicsEffects.Switches.Select(s => (s.Label, s.PrefKey)));
        Assert.Equal(new[] { "EffectsSettingsBloom", "EffectsSettingsAA", "EffectsSettingsVignett" }, GraphicsEffects.PanelSwitches.Select(s => s.PanelPrefKey));
        // Two rows could have correct labels and keys and still drive the same effect; then fewer
        // than six distinct effects would remain.
        Assert.Equal(6, GraphicsEffects.Switches.Select(s => s.Effect).Distinct().Count());
    }
}
