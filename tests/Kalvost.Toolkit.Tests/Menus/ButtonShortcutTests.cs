/*
 * Checks that a keyboard shortcut clicks its button once per key press, and only while the button
 * is shown and interactable. The test builds a canvas with one button, holds the key over two
 * frames, releases it and counts the clicks.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.Menus;

namespace Kalvost.Toolkit.Tests.Menus;

public class ButtonShortcutTests
{
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)] // a hidden button has no shortcut
    [InlineData(true, false, 0)] // nor a disabled one
    public void The_key_presses_a_shown_interactable_button_once_per_press(bool shown, bool interactable, int clicks)
    {
        var host = new HeadlessHost();
        var canvas = host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = host.World.CreateObject("Ammo", canvas.Transform);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.Interactable = interactable;
        go.AddComponent<ButtonShortcut>(k => k.Key = KeyCode.Alpha1);
        int n = 0;
        button.OnClick.AddListener(() => n++);
        // Hidden only after the shortcut and the listener are in place, so the zero in that case
        // comes from the button being inactive and not from missing wiring.
        go.SetActive(shown);
        var input = host.World.GetOrAddSystem<InputState>();
        input.SetKey(KeyCode.Alpha1, true);
        host.Step();
        // A shortcut that read the key's state instead of the moment it goes down would click a
        // second time here.
        host.Step(); // held, not pressed again
        input.SetKey(KeyCode.Alpha1, false);
        host.Step();
        Assert.Equal(clicks, n);
    }
}
