/*
 * Drives KeyboardMenuNavigation with simulated key presses in a headless world and checks which
 * button the UI system selects and which one gets clicked. Button builds a clickable image whose
 * listener appends its name to _pressed, and Tap plays one full key press through the shared
 * InputState. Each test builds its canvas, buttons and navigator, steps once, then taps keys and
 * reads the outcome from ui.Selected or _pressed.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.Menus;

namespace Kalvost.Toolkit.Tests.Menus;

public class KeyboardMenuNavigationTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _pressed = new();

    private Button Button(Kalvost.Engine.Objects.Transform parent, string name, Vector2 topLeft)
    {
        var go = _host.World.CreateObject(name, parent);
        go.AddComponent<Image>().SetTopLeft(topLeft, new Vector2(100, 50));
        var b = go.AddComponent<Button>();
        b.OnClick.AddListener(() => _pressed.Add(name));
        return b;
    }

    /// <summary>
    /// Down and up each get a frame of their own, so two Taps of the same key count as two presses.
    /// Without the second step the next Tap would find the key still held.
    /// </summary>
    private void Tap(KeyCode key)
    {
        var input = _host.World.GetOrAddSystem<InputState>();
        input.SetKey(key, true);
        _host.Step();
        input.SetKey(key, false);
        _host.Step();
    }

    [Fact]
    public void Arrows_move_between_buttons_by_position_and_return_presses_the_selected_one()
    {
        var canvas = _host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Button(canvas.Transform, "Play", new Vector2(500, 200));
        Button(canvas.Transform, "Settings", new Vector2(500, 300));
        Button(canvas.Transform, "Exit", new Vector2(500, 400));
        // Sits at y 350, between Settings (300) and Exit (400), so it would be the next stop below
        // Settings if inactive buttons counted.
        var hidden = Button(canvas.Transform, "Hidden", new Vector2(500, 350));
        hidden.GameObject.SetActive(false);
        _host.World.CreateObject("nav").AddComponent<KeyboardMenuNavigation>();
        var ui = _host.World.GetOrAddSystem<UISystem>();
        _host.Step();

        Tap(KeyCode.DownArrow);                 // first key picks the top button
        Assert.Equal("Play", ui.Selected?.Name);
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.DownArrow);                 // skips the hidden one
        Assert.Equal("Exit", ui.Selected?.Name);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.Return);
        Assert.Equal(new[] { "Settings" }, _pressed);
    }

    [Fact]
    public void In_a_level_it_waits_for_a_panel_to_freeze_time()
    {
        var canvas = _host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Button(canvas.Transform, "Resume", new Vector2(500, 200));
        _host.World.CreateObject("nav").AddComponent<KeyboardMenuNavigation>().OnlyWhilePaused = true;
        var ui = _host.World.GetOrAddSystem<UISystem>();
        _host.Step();
        Tap(KeyCode.DownArrow);
        Assert.Null(ui.Selected);
        // Frozen time is the condition OnlyWhilePaused waits for; frames still run, so the same
        // key that did nothing before now selects Resume.
        _host.World.Time.TimeScale = 0f;
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.Return);
        Assert.Equal(new[] { "Resume" }, _pressed);
    }
}
