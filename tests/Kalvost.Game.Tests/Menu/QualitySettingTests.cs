/*
 * Builds a quality panel by hand, without the menu scene, and checks how a saved preset number
 * spreads to the quality level, the effect preferences and the frame rate. Panel saves the number,
 * creates and wires the toggles, and steps the host once, so a test receives a panel that has
 * already started. Quality toggles need a further EnableQualityToggles call before they change the
 * stored preset.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Quality;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Tests.Menu;

public class QualitySettingTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The four names stand in preset order, 0 to 3, and the tests read the selected preset back by
    /// object name, so neither names nor order can change alone.
    /// </summary>
    private QualitySetting Panel(int saved)
    {
        var w = _host.World;
        w.Prefs.SetInt(PrefKeys.QualitySettings, saved);
        var groupGo = w.CreateObject("Group");
        var group = groupGo.AddComponent<ToggleGroup>();
        foreach (var name in new[] { "VeryLow", "Low", "Medium", "High" })
        {
            var t = w.CreateObject(name, groupGo.Transform).AddComponent<Toggle>();
            t.Group = group;
        }
        Toggle Plain(string n) => w.CreateObject(n).AddComponent<Toggle>();
        var panel = w.CreateObject("Panel").AddComponent<QualitySetting>(p =>
        {
            p.toggleGroupQualitySetting = group;
            p.toggleEffects = new[] { Plain("Bloom"), Plain("AA"), Plain("Vignette") };
            p.toggleFps = new[] { Plain("30"), Plain("60") };
        });
        // The listeners are attached before the step, so toggles that the panel switches while
        // starting call these methods too, and the stored values must still end up as the
        // preset's.
        panel.toggleEffects[0].OnValueChanged.AddListener(_ => panel.setBloom());
        panel.toggleEffects[1].OnValueChanged.AddListener(_ => panel.setAA());
        panel.toggleEffects[2].OnValueChanged.AddListener(_ => panel.setVignett());
        _host.Step();
        return panel;
    }

    /// <summary>
    /// Row 2 switches the effects on but stays at 30 frames; row 3 is the one that also raises the
    /// target to 60.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 30)]
    [InlineData(1, 1, 0, 30)]
    [InlineData(2, 2, 1, 30)]
    [InlineData(3, 3, 1, 60)]
    public void Saved_preset_sets_level_effects_and_frame_rate_at_start(int saved, int level, int effects, int fps)
    {
        var p = Panel(saved);
        Assert.Equal(level, _host.World.GetOrAddSystem<QualitySettings>().CurrentLevelIndex);
        Assert.Equal(effects, _host.World.Prefs.GetInt(PrefKeys.EffectsSettingsBloom));
        Assert.Equal(fps, _host.World.Time.TargetFrameRate);
        Assert.Equal(effects == 1, p.toggleEffects[2].IsOn);
        Assert.Equal(fps == 60, p.toggleFps[1].IsOn);
        Assert.True(p.onceEffects);
    }

    [Fact]
    public void Lowest_menu_preset_four_does_nothing_here_and_switches_on_no_toggle()
    {
        // With toggles for 0 to 3, the number 4 matches none: enabling still sets onceQuality, but
        // no toggle becomes the current one.
        var p = Panel(4);
        Assert.Equal(4, _host.World.Prefs.GetInt(PrefKeys.QualitySettings));
        Assert.False(p.onceEffects);
        p.EnableQualityToggles();
        Assert.True(p.onceQuality);
        Assert.Null(p.CurrentQualitySelect);
    }

    [Fact]
    public void Quality_toggles_are_inert_until_enabled_then_follow_the_switched_on_name()
    {
        var p = Panel(1);
        // Before enabling, this pair leaves the stored 1 alone; the same pair afterwards stores 3.
        p.SelectQualityToggle(3);
        p.SetQuality();
        Assert.Equal(1, _host.World.Prefs.GetInt(PrefKeys.QualitySettings));
        p.EnableQualityToggles();
        Assert.Equal("Low", p.CurrentQualitySelect!.GameObject.Name);
        p.SelectQualityToggle(3);
        p.SetQuality();
        Assert.Equal(3, _host.World.Prefs.GetInt(PrefKeys.QualitySettings));
        Assert.Equal(60, _host.World.Time.TargetFrameRate);
        Assert.Contains("4", _host.World.Log.Lines);
    }

    [Fact]
    public void Effect_toggle_flips_its_stored_value_only_once_the_panel_is_ready()
    {
        var p = Panel(0);
        Assert.Equal(0, _host.World.Prefs.GetInt(PrefKeys.EffectsSettingsAA));
        p.toggleEffects[1].IsOn = true;
        Assert.Equal(1, _host.World.Prefs.GetInt(PrefKeys.EffectsSettingsAA));
        p.toggleEffects[1].IsOn = false;
        Assert.Equal(0, _host.World.Prefs.GetInt(PrefKeys.EffectsSettingsAA));
    }
}
