/*
 * Boots the configured game world with a saved preset, clicks its way from the main menu to the
 * quality panel, and checks that stored preferences, frame-rate target and toggles agree. The
 * preferences are written before the scene loads, so the panel finds preset 2 when it opens.
 * Results are read after a host step, which gives the click time to take effect.
 */
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Tests.Menu;

/// <summary>The quality panel of the menu's settings screen, driven through its toggles.</summary>
public class QualityPanelTests
{
    [Fact]
    public void Opening_lights_the_saved_preset_and_a_preset_toggle_stores_its_row()
    {
        var world = new World();
        world.Prefs.SetInt(PrefKeys.First, 1);
        world.Prefs.SetInt(PrefKeys.QualitySettings, 2);
        KalvostGame.Configure(world);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(SceneIndex.MainMenu);
        host.Step(3);
        Assert.True(UITesting.ClickText(host, "Settings"));
        host.Step(1);
        Assert.True(UITesting.ClickText(host, "Quality"));
        host.Step(2);
        var panel = world.FindObjectOfType<QualitySetting>()!;
        Assert.Equal("Medium", panel.CurrentQualitySelect?.GameObject.Name);
        Assert.All(panel.toggleEffects, t => Assert.True(t.IsOn)); // preset 2 switches the three effects on
        Assert.True(UITesting.ClickPath(host, "Canvas/QualityPanel/QualityToggles/High"));
        host.Step(1);
        Assert.Equal(3, world.Prefs.GetInt(PrefKeys.QualitySettings));
        Assert.Equal(60, world.Time.TargetFrameRate);
        Assert.True(panel.toggleFps[1].IsOn);
        Assert.True(UITesting.ClickPath(host, "Canvas/QualityPanel/Bloom"));
        host.Step(1);
        // Bloom was lit by the preset, so a single click takes the stored value from 1 to 0.
        Assert.Equal(0, world.Prefs.GetInt(GraphicsEffects.Bloom.PanelPrefKey!)); // a player's flip is stored
    }
}
