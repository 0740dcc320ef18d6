/*
 * Loads the real main menu at several window sizes, narrower, wider and upright, and checks the
 * resulting screen rectangles. The backdrop must cover the whole window, and the buttons found
 * must lie inside it.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;

namespace Kalvost.Game.Tests.Menu;

/// <summary>The real main menu at window shapes other than its 1280x720 layout.</summary>
public class MainMenuFitTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 720)]
    [InlineData(720, 1280)]
    public void The_backdrop_fills_the_window_and_every_button_stays_in_view(int width, int height)
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        host.World.Prefs.SetInt(PrefKeys.First, 1); // no first-run dialog over the menu
        // The size is set before the scene loads and before the explicit Layout call, so the
        // rectangles read below belong to this window.
        host.World.GetOrAddSystem<InputState>().SetScreenSize(width, height);
        host.World.Scenes.LoadScene(0);
        host.Step(2);
        var ui = host.World.GetOrAddSystem<UISystem>();
        ui.Layout();
        var backdrop = host.World.FindObjectsOfType<Panel>().Single(p => p.GameObject.Name == "Backdrop").ScreenRect;
        Assert.True(backdrop.X <= 0 && backdrop.Y <= 0 && backdrop.XMax >= width && backdrop.YMax >= height, $"backdrop {backdrop} in a {width}x{height} window");
        var buttons = host.World.FindObjectsOfType<Button>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.GetComponent<Image>()!.ScreenRect;
            // Half a unit of slack on each side absorbs rounding from scaling: at width 1024 a
            // right edge of 1024.4 passes and 1024.6 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"'{b.GameObject.Name}' at {r} in a {width}x{height} window");
        }
    }
}
