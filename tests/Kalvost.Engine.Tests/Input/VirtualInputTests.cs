/*
 * Exercises the named buttons and axes that merge several sources: keys, on-screen controls,
 * gamepad sticks and triggers, and the mouse. The constructor binds the shared test names into a
 * fresh world's input. Most tests then set raw state, step the host and read the result by name,
 * because button edges and smoothed axes are worked out per frame. Several pass an explicit step
 * time, since smoothing depends on it.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;

namespace Kalvost.Engine.Tests.Input;

public class VirtualInputTests
{
    private readonly HeadlessHost _host = new();
    private InputState Input => _host.World.GetOrAddSystem<InputState>();

    public VirtualInputTests() => TestKeyMap.Bind(Input);

    [Fact]
    public void A_button_is_fed_by_its_keys_and_by_an_on_screen_control()
    {
        Input.SetKey(KeyCode.I, true);
        _host.Step();
        Assert.True(Input.GetButtonDown("Inventary"));
        // The on-screen press and the key release land in the same frame. The button counts as
        // held while at least one source holds it, so there is no up edge here; that comes only
        // when the last source lets go.
        Input.SetButtonDown("Inventary"); // on-screen press while the key is held
        Input.SetKey(KeyCode.I, false);
        _host.Step();
        Assert.True(Input.GetButton("Inventary"));
        Assert.False(Input.GetButtonUp("Inventary")); // still held by the on-screen control
        Input.SetButtonUp("Inventary");
        _host.Step();
        Assert.True(Input.GetButtonUp("Inventary"));
        Assert.False(Input.GetButton("Inventary"));
    }

    [Fact]
    public void A_tap_from_code_goes_down_and_up_in_the_next_frame()
    {
        // "Interact" has no binding in the test map, so a press from code alone is enough to drive
        // a button. Both edges show in the same frame while the held state reads false, so code
        // that polls only GetButton misses a tap.
        Input.PressButton("Interact");
        _host.Step();
        Assert.True(Input.GetButtonDown("Interact"));
        Assert.True(Input.GetButtonUp("Interact"));
        Assert.False(Input.GetButton("Interact"));
        _host.Step();
        Assert.False(Input.GetButtonDown("Interact"));
    }

    [Fact]
    public void Unknown_names_read_false_and_zero_and_log_once_each()
    {
        _host.Step();
        // Six button reads and six axis reads must leave one log line per name: the warning is
        // kept per name, not per call or per getter.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(Input.GetButton("NoSuchButton"));
            Assert.False(Input.GetButtonDown("NoSuchButton"));
            Assert.Equal(0f, Input.GetAxis("NoSuchAxis"));
            Assert.Equal(0f, Input.GetAxisRaw("NoSuchAxis"));
        }
        Assert.Equal(1, _host.World.Log.Count("\"NoSuchButton\""));
        Assert.Equal(1, _host.World.Log.Count("\"NoSuchAxis\""));
    }

    [Fact]
    public void A_button_registered_by_an_on_screen_control_is_not_unknown()
    {
        // Registering makes the name known without pressing it, so reading it gives false and logs
        // nothing.
        Input.RegisterButton("Skill1");
        _host.Step();
        Assert.False(Input.GetButton("Skill1"));
        Assert.False(_host.World.Log.Contains("Skill1"));
    }

    [Fact]
    public void Key_axis_is_raw_at_once_and_smoothed_over_time()
    {
        Input.SetKey(KeyCode.D, true);
        // The smoothed value climbs by 3 per second, so 0.1 s gives 0.3. Five more steps would add
        // 1.5, but the value stops at 1.
        _host.Step(1, 0.1);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 3);
        _host.Step(5, 0.1);
        Assert.Equal(1f, Input.GetAxis("Horizontal"), 3);
        Input.SetKey(KeyCode.D, false);
        Input.SetKey(KeyCode.LeftArrow, true); // opposite direction snaps through zero
        _host.Step(1, 0.1);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 3);
        // With no key held the value falls back at the same rate: -0.3 plus 0.3 lands on zero in
        // one step.
        Input.SetKey(KeyCode.LeftArrow, false);
        _host.Step(1, 0.1);
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void On_screen_axis_wins_when_stronger_and_is_clamped()
    {
        _host.Step();
        Input.SetAxis("Vertical", 0.6f);
        _host.Step();
        // An on-screen value is not smoothed: 0.6 is there in full after one step, where a key
        // would still be climbing.
        Assert.Equal(0.6f, Input.GetAxis("Vertical"));
        // From here the axis is read with no step between, so on-screen values count at once. 7 is
        // cut to 1, and NaN reads as zero instead of spreading into game code.
        Input.SetAxis("Vertical", 7f);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Input.SetAxis("Vertical", float.NaN);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        // "RT" is not bound in the test map; setting it from code is enough for it to read -1.
        Input.SetAxisNegative("RT");
        Assert.Equal(-1f, Input.GetAxis("RT"));
    }

    [Fact]
    public void Mouse_axes_read_pointer_motion_with_y_up()
    {
        // The first step only sets a starting position to measure from. The pointer then moves by
        // +10 and -20, and with a factor of 0.1 and Y flipped that reads as 1 and 2.
        Input.SetMousePosition(new(100, 100));
        _host.Step();
        Input.SetMousePosition(new(110, 80));
        _host.Step();
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 3);
        Assert.Equal(2f, Input.GetAxis("Mouse Y"), 3);
    }

    /// <summary>
    /// Travel past the dead zone is stretched back to the full range: (0.595 - 0.19) / (1 - 0.19) =
    /// 0.5, with the sign kept. Without that, the axis would jump from 0 to 0.19 at the edge.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]     // inside the dead zone
    [InlineData(1f, 1f)]
    [InlineData(-0.595f, -0.5f)] // rescaled past the dead zone of 0.19
    [InlineData(float.NaN, 0f)]
    public void Gamepad_sticks_feed_the_movement_axes_past_a_dead_zone(float stick, float expected)
    {
        Input.SetGamepadAxis(AnalogAxis.LeftStickX, stick);
        _host.Step();
        Assert.Equal(expected, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(expected, Input.GetAxisRaw("Horizontal"), 3);
    }

    [Fact]
    public void The_strongest_of_keys_and_stick_wins()
    {
        // The stick gives about -0.51 after the dead zone. The raw key value of 1 beats it, but
        // the smoothed key value has reached only 0.3 after 0.1 s, so the two getters disagree in
        // sign here.
        Input.SetGamepadAxis(AnalogAxis.LeftStickY, -0.6f);
        Input.SetKey(KeyCode.W, true);
        _host.Step(1, 0.1);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Assert.True(Input.GetAxis("Vertical") < 0f); // smoothed keys (0.3) are weaker than the stick
        Input.SetKey(KeyCode.JoystickButton0, true);
        _host.Step();
        Assert.True(Input.GetButtonDown("Jump"));
    }

    [Fact]
    public void Rebinding_takes_effect_for_buttons_already_read()
    {
        Input.SetKey(KeyCode.X, true);
        _host.Step();
        Assert.True(Input.GetButton("Jump"));
        // Binding a name again replaces its keys. X is still down but no longer counts, and J
        // gives a fresh down edge.
        Input.KeyMap.BindButton("Jump", KeyCode.J);
        _host.Step();
        Assert.False(Input.GetButton("Jump"));
        Input.SetKey(KeyCode.J, true);
        _host.Step();
        Assert.True(Input.GetButtonDown("Jump"));
    }

    [Fact]
    public void A_new_world_binds_nothing_and_each_world_keeps_its_own_map()
    {
        var other = new HeadlessHost();
        var otherInput = other.World.GetOrAddSystem<InputState>();
        Assert.Empty(otherInput.KeyMap.Buttons);
        Assert.Empty(otherInput.KeyMap.Axes);
        TestKeyMap.Bind(otherInput);
        // The change goes into the first world only; the other map must keep X for "Jump" and not
        // gain J.
        Input.KeyMap.BindButton("Jump", KeyCode.J);
        Assert.True(otherInput.KeyMap.TryGetButton("Jump", out var keys));
        Assert.Contains(KeyCode.X, keys);
        Assert.DoesNotContain(KeyCode.J, keys);
    }

    [Theory]
    [InlineData(AnalogAxis.RightTrigger, KeyCode.JoystickRightTrigger)]
    [InlineData(AnalogAxis.LeftTrigger, KeyCode.JoystickLeftTrigger)]
    public void An_analogue_trigger_holds_its_button_past_half_travel_with_one_edge_each_way(AnalogAxis trigger, KeyCode button)
    {
        Input.KeyMap.BindButton("Fire", KeyCode.Mouse0, button);
        var downs = new List<bool>();
        var helds = new List<bool>();
        var ups = new List<bool>();
        // Travel rises past the midpoint and falls back. 0.55 still holds and 0.2 lets go, so the
        // six frames give one down edge at 0.6 and one up edge at 0.2.
        foreach (float travel in new[] { 0.3f, 0.6f, 1f, 0.55f, 0.2f, 0f })
        {
            Input.SetGamepadAxis(trigger, travel);
            _host.Step();
            downs.Add(Input.GetButtonDown("Fire"));
            helds.Add(Input.GetButton("Fire"));
            ups.Add(Input.GetButtonUp("Fire"));
        }
        Assert.Equal(new[] { false, true, false, false, false, false }, downs);
        Assert.Equal(new[] { false, true, true, true, false, false }, helds);
        Assert.Equal(new[] { false, false, false, false, true, false }, ups);
        Input.SetGamepadAxis(trigger, 1f);
        Input.ReleaseAll(); // focus lost: the trigger lets go with everything else
        _host.Step();
        Assert.False(Input.GetButton("Fire"));
    }

    [Fact]
    public void The_d_pad_keys_feed_an_axis_like_arrow_keys()
    {
        // This replaces the shared "Horizontal" binding, so only the two d-pad keys can move the
        // axis here.
        Input.KeyMap.BindAxis("Horizontal", new AxisBinding([KeyCode.JoystickDpadLeft], [KeyCode.JoystickDpadRight]));
        Input.SetKey(KeyCode.JoystickDpadLeft, true);
        _host.Step();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Input.SetKey(KeyCode.JoystickDpadLeft, false);
        Input.SetKey(KeyCode.JoystickDpadRight, true);
        _host.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
    }
}
