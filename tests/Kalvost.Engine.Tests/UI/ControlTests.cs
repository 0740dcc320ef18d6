/*
 * Drives buttons, toggles, sliders, an input field and world picking with simulated mouse, touch
 * and keyboard input. Each test builds its own UiFixture, attaches listeners that count or log,
 * feeds input and then checks what the listeners saw. Input goes in through Press, Release and
 * Click, or directly through f.Input followed by Host.Step so that a frame processes it. Positions
 * are screen coordinates with y growing downward, so the expected results follow from the
 * rectangles given at setup.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The button covers 100 to 200 on both axes, so 150,150 is on it and 600,600 is off it.
    /// </summary>
    [Theory]
    [InlineData(150, 150, 150, 150, 1)] // press and release over the button
    [InlineData(150, 150, 600, 600, 0)] // dragged off before release
    [InlineData(600, 600, 150, 150, 0)] // pressed elsewhere, released over it
    public void A_click_needs_press_and_release_over_the_button(float px, float py, float rx, float ry, int clicks)
    {
        var f = new UiFixture();
        var (button, _) = f.AddButton("Play", null, 100, 100, 100, 100);
        int n = 0;
        button.OnClick.AddListener(() => n++);
        f.Press(new(px, py));
        f.Release(new(rx, ry));
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void A_captured_pointer_clicks_nothing_and_cancels_a_press_it_interrupts()
    {
        var f = new UiFixture();
        var (button, _) = f.AddButton("Play", null, 100, 100, 100, 100);
        int n = 0;
        button.OnClick.AddListener(() => n++);
        f.Input.SetCursorCaptured(true);
        f.Press(new(150, 150));
        f.Release(new(150, 150));
        Assert.Equal(0, n);

        f.Input.SetCursorCaptured(false);
        f.Press(new(150, 150));
        f.Input.SetCursorCaptured(true); // captured mid-press: the press is dropped, not clicked
        // This frame lets the UI notice the capture while the button is still held. Without it,
        // the capture would be set and cleared between two frames.
        f.Host.Step();
        f.Input.SetCursorCaptured(false);
        f.Release(new(150, 150));
        Assert.Equal(0, n);

        // An ordinary click must still work, which shows that the dropped press left nothing
        // stuck.
        f.Press(new(150, 150));
        f.Release(new(150, 150));
        Assert.Equal(1, n);
    }

    [Fact]
    public void Clicking_the_child_text_reaches_the_button_and_the_state_tints_its_image()
    {
        var f = new UiFixture();
        var (button, label) = f.AddButton("Play", null, 100, 100, 200, 60);
        int n = 0;
        button.OnClick.AddListener(() => n++);
        f.Input.SetMousePosition(new(150, 130));
        // Stepping with the pointer resting on the button, before any press, makes Highlighted
        // visible as a state of its own.
        f.Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);
        f.Press(new(150, 130));
        Assert.Equal(SelectionState.Pressed, button.State);
        // The state colour is checked where it matters for drawing, in the list entry of the
        // button's target graphic.
        var item = Assert.Single(f.UI.DrawList, d => d.Graphic == button.TargetGraphic);
        Assert.Equal(button.PressedColor, item.Color);
        f.Release(new(150, 130));
        Assert.Equal(1, n);
        // Confirms that the label is a child of the button, so a hit on the text has to travel up
        // to its parent to count as a click.
        Assert.Same(label.Transform.Parent!.GameObject, button.GameObject);
    }

    [Theory]
    [InlineData(false, true)]  // the button itself is off
    [InlineData(true, false)]  // a canvas group above forbids interaction
    public void Non_interactable_buttons_ignore_clicks_but_still_block_what_is_behind(bool buttonInteractable, bool groupInteractable)
    {
        var f = new UiFixture();
        var (behind, _) = f.AddButton("Behind", null, 100, 100, 100, 100);
        var panel = f.Add<Panel>("Panel", null, 0, 0, 400, 400);
        // The panel is larger than both buttons, so it must not take hits itself; otherwise it
        // could shield Behind and hide what Front does.
        panel.RaycastTarget = false;
        panel.GameObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var (front, _) = f.AddButton("Front", panel.Transform, 100, 100, 100, 100);
        front.Interactable = buttonInteractable;
        int frontClicks = 0, behindClicks = 0;
        front.OnClick.AddListener(() => frontClicks++);
        behind.OnClick.AddListener(() => behindClicks++);
        // Front and Behind cover the same square. A disabled Front must swallow the click, so
        // neither counter moves.
        f.Click(new(150, 150));
        Assert.Equal(0, frontClicks);
        Assert.Equal(0, behindClicks);
        Assert.Equal(SelectionState.Disabled, front.State);
        // Pressing from code is refused under the same conditions as a pointer click.
        Assert.False(front.Press());
    }

    [Fact]
    public void A_touch_clicks_like_the_mouse_and_a_second_finger_clicks_too()
    {
        var f = new UiFixture();
        var (a, _) = f.AddButton("A", null, 0, 0, 100, 100);
        var (b, _) = f.AddButton("B", null, 300, 0, 100, 100);
        int na = 0, nb = 0;
        a.OnClick.AddListener(() => na++);
        b.OnClick.AddListener(() => nb++);
        f.Input.SetTouch(1, new(50, 50));
        f.Input.SetTouch(2, new(350, 50));
        f.Host.Step();
        // The second finger lifts while the first is still down, so each touch must keep its own
        // pressed button. The counts go from (0, 1) to (1, 1) once the first finger lifts too.
        f.Input.ReleaseTouch(2);
        f.Host.Step();
        Assert.Equal((0, 1), (na, nb));
        f.Input.ReleaseTouch(1);
        f.Host.Step();
        Assert.Equal((1, 1), (na, nb));
    }

    [Fact]
    public void A_cancelled_touch_does_not_click()
    {
        var f = new UiFixture();
        var (a, _) = f.AddButton("A", null, 0, 0, 100, 100);
        int n = 0;
        a.OnClick.AddListener(() => n++);
        f.Input.SetTouch(1, new(50, 50));
        f.Host.Step();
        // Cancelling ends the touch without counting as a release, so the button loses its pressed
        // state but raises no click.
        f.Input.CancelTouch(1);
        f.Host.Step();
        Assert.Equal(0, n);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_report_each_change()
    {
        var f = new UiFixture();
        var group = f.Add<Panel>("Group", null, 0, 0, 400, 100).GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var img = f.Add<Image>("T" + i, group.Transform, i * 100, 0, 100, 100);
            var check = f.Add<Image>("Check", img.Transform, 10, 10, 20, 20);
            // A for loop has one variable shared by all closures, so without this copy each
            // listener would log the final value of i.
            int id = i;
            toggles[i] = img.GameObject.AddComponent<Toggle>(t => { t.Group = group; t.Graphic = check; });
            toggles[i].OnValueChanged.AddListener(on => log.Add($"{id}:{on}"));
        }
        toggles[0].IsOn = true;
        f.Click(new(150, 50));
        // The click at x = 150 lands on the second toggle, which spans 100 to 200. The first
        // toggle reports going off before the second reports going on.
        Assert.Equal(new[] { "0:True", "0:False", "1:True" }, log);
        Assert.Same(toggles[1], group.GetFirstActiveToggle());
        // The check mark is shown or hidden through its Enabled flag, which follows the toggle's
        // state.
        Assert.False(toggles[0].Graphic!.Enabled);
        f.Click(new(150, 50)); // the lit one stays lit without switch-off
        Assert.True(toggles[1].IsOn);
        // Once switching off is allowed, the same click that had no effect before turns the lit
        // toggle off and leaves the group with none on.
        group.AllowSwitchOff = true;
        f.Click(new(150, 50));
        Assert.False(group.AnyTogglesOn());
        Assert.Null(group.GetFirstActiveToggle());
    }

    [Fact]
    public void A_toggle_without_group_flips_and_set_without_notify_is_silent()
    {
        var f = new UiFixture();
        var toggle = f.Add<Image>("T", null, 0, 0, 100, 100).GameObject.AddComponent<Toggle>();
        int changes = 0;
        toggle.OnValueChanged.AddListener(_ => changes++);
        f.Click(new(50, 50));
        Assert.True(toggle.IsOn);
        toggle.SetIsOnWithoutNotify(false);
        // Only the click is counted; the silent set turned the toggle off without raising the
        // event.
        Assert.Equal(1, changes);
    }

    [Theory]
    [InlineData(0f, 10f, false, 3.3f, 3.3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -1f, 0f)]
    [InlineData(5f, 1f, false, 3f, 3f)]       // reversed range clamps between the two
    [InlineData(0f, 1f, false, float.NaN, 0f)] // ignored
    public void Slider_values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var f = new UiFixture();
        var s = f.Add<Image>("S", null, 0, 0, 100, 20).GameObject.AddComponent<Slider>();
        // The range and rounding are set before Value, so the assigned number is judged against
        // the final limits. With 0 to 10, 12 becomes 10 and -1 becomes 0, and with whole numbers
        // 3.6 becomes 4. NaN leaves the starting value of 0 in place.
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Value = set;
        Assert.Equal(expected, s.Value, 4);
    }

    [Fact]
    public void Dragging_a_slider_moves_value_fill_and_handle_and_reports_changes()
    {
        var f = new UiFixture();
        var bg = f.Add<Image>("Slider", null, 100, 100, 200, 20);
        var area = f.World.CreateObject("Fill Area", bg.Transform).AddComponent<UIRect>();
        area.Stretch();
        var fill = f.World.CreateObject("Fill", area.Transform).AddComponent<Image>();
        fill.Stretch();
        var handle = f.World.CreateObject("Handle", area.Transform).AddComponent<Image>();
        var slider = bg.GameObject.AddComponent<Slider>(s => { s.FillRect = fill; s.HandleRect = handle; s.MaxValue = 100; s.WholeNumbers = true; });
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The track runs from x = 100 to 300, so x = 150 is a quarter of the way and gives 25 out
        // of 100. Moving to x = 250 later gives 75.
        f.Press(new(150, 110));
        Assert.Equal(25f, slider.Value);
        f.Input.SetMousePosition(new(250, 300)); // vertical motion does not matter
        f.Host.Step();
        Assert.Equal(75f, slider.Value);
        // Letting go at x = 400 must not move the slider. If the release position counted, the log
        // would also contain 100.
        f.Release(new(400, 110));
        Assert.Equal(new[] { 25f, 75f }, seen);
        // Progress is expressed through anchors: the fill stretches to 0.75 of its parent, and the
        // handle is anchored at the same point.
        Assert.Equal(new Vector2(0.75f, 1f), fill.AnchorMax);
        Assert.Equal(new Vector2(0.75f, 0f), handle.AnchorMin);
        // Layout runs before the screen rectangle is read, so the new anchors are applied. The
        // fill then covers 0.75 of the 200 wide track, which is 150.
        f.UI.Layout();
        LayoutTests.AssertRect(new Rect(100, 100, 150, 20), fill.ScreenRect);
    }

    /// <summary>
    /// The track covers 100 to 200 on both axes, so 125 is a quarter of the way from the left or
    /// the top. Directions that start at the right or the bottom give 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 125f, 100f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 125f, 100f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 100f, 125f, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, 100f, 125f, 0.75f)] // screen y grows downward
    public void Pressing_a_slider_reads_the_pointer_along_its_direction(SliderDirection dir, float x, float y, float expected)
    {
        var f = new UiFixture();
        var track = f.Add<Image>("Track", null, 100, 100, 100, 100);
        var slider = track.GameObject.AddComponent<Slider>(s => s.Direction = dir);
        f.Press(new(x, y));
        Assert.Equal(expected, slider.NormalizedValue, 3);
    }

    [Fact]
    public void A_filled_image_as_slider_fill_gets_the_fill_amount()
    {
        var f = new UiFixture();
        var bar = f.Add<Image>("Bar", null, 0, 0, 100, 10);
        var fill = f.Add<Image>("Fill", bar.Transform, 0, 0, 100, 10);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var slider = bar.GameObject.AddComponent<Slider>(s => { s.FillRect = fill; s.MaxValue = 200; });
        // For an image of type Filled, the normalized value, 50 / 200 = 0.25, is written to
        // FillAmount.
        slider.Value = 50;
        Assert.Equal(0.25f, fill.FillAmount);
        // FillAmount clamps on its own, so a direct assignment of 7 ends up as 1.
        fill.FillAmount = 7f;
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void Pressing_selects_and_pressing_elsewhere_deselects_with_events()
    {
        var f = new UiFixture();
        var (slot, _) = f.AddButton("Slot", null, 0, 0, 100, 100);
        var events = slot.GameObject.AddComponent<PointerEvents>();
        var log = new List<string>();
        events.Select.AddListener(() => log.Add("select"));
        events.Deselect.AddListener(() => log.Add("deselect"));
        events.PointerEnter.AddListener(() => log.Add("enter"));
        events.PointerExit.AddListener(() => log.Add("exit"));
        events.PointerClick.AddListener(() => log.Add("click"));
        f.Click(new(50, 50));
        Assert.Same(slot.GameObject, f.UI.Selected);
        Assert.True(slot.IsSelected);
        f.Click(new(600, 600));
        Assert.Null(f.UI.Selected);
        // The order is part of the contract: selection happens on the press and so comes before
        // the click on release. When the pointer moves to the empty spot, the exit is reported
        // before the press there deselects.
        Assert.Equal(new[] { "enter", "select", "click", "exit", "deselect" }, log);
    }

    [Fact]
    public void A_focused_input_field_takes_typing_and_ends_the_edit_on_return()
    {
        var f = new UiFixture();
        var box = f.Add<Image>("Field", null, 0, 0, 200, 30);
        var label = f.Add<Text>("Text", box.Transform, 0, 0, 200, 30);
        var field = box.GameObject.AddComponent<InputField>(x => { x.TextComponent = label; x.CharacterLimit = 5; });
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        // Typed before the field has focus, so this text must be dropped and not turn up after the
        // click.
        f.Input.AddTypedText("ignored");
        f.Click(new(10, 10));
        Assert.True(field.IsFocused);
        // Six characters against a limit of five: the final 1 is cut off.
        f.Input.AddTypedText("Roomy1");
        f.Host.Step();
        Assert.Equal("Roomy", field.Content);
        f.Input.SetKey(Engine.Input.KeyCode.Backspace, true);
        f.Host.Step();
        // Backspace is let go before Return goes down, so the last frame sees only one key held.
        f.Input.SetKey(Engine.Input.KeyCode.Backspace, false);
        f.Input.SetKey(Engine.Input.KeyCode.Return, true);
        f.Host.Step();
        // Return reports the content after the deletion, Roomy without its last letter, and also
        // takes the focus away.
        Assert.Equal("Room", ended);
        Assert.Equal("Room", label.Content);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_frame_goes_on()
    {
        var f = new UiFixture();
        var (b, _) = f.AddButton("Boom", null, 0, 0, 100, 100);
        int after = 0;
        // The failing listener is added first, so the counter in the second one shows that the
        // remaining listeners still run.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => after++);
        f.Click(new(50, 50));
        Assert.Equal(1, after);
        Assert.True(f.World.Log.Contains("boom"));
    }

    [Fact]
    public void Mouse_presses_on_no_ui_go_to_the_picked_world_object_as_messages()
    {
        var f = new UiFixture();
        f.AddButton("Hud", null, 0, 0, 100, 100);
        var target = f.World.CreateObject("Lever");
        var probe = target.AddComponent<MouseProbe>();
        // Stands in for picking in the 3D world: the lever is found only where x is above 500, so
        // 600 hits it and 300 does not.
        f.UI.WorldPicker = p => p.X > 500 ? target : null;
        f.Click(new(50, 50));      // over the HUD: the world gets nothing
        Assert.Empty(probe.Calls);
        f.Click(new(600, 300));
        Assert.Equal(new[] { "down", "up", "upAsButton" }, probe.Calls);
        probe.Calls.Clear();
        f.Press(new(600, 300));
        f.Release(new(300, 300)); // released away from it: no "as button"
        Assert.Equal(new[] { "down", "up" }, probe.Calls);
    }

    /// <summary>
    /// Records mouse messages in the order they arrive. The three methods override nothing and
    /// implement no interface, so their names are what ties them to the messages and must not be
    /// changed.
    /// </summary>
    private sealed class MouseProbe : Behaviour
    {
        public readonly List<string> Calls = new();

        public void OnMouseDown() => Calls.Add("down");

        public void OnMouseUp() => Calls.Add("up");

        public void OnMouseUpAsButton() => Calls.Add("upAsButton");
    }
}
