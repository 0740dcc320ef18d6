/*
 * Checks that raw input written by the host turns into stable per-frame state. Tests write key,
 * mouse, scroll or text changes, step the host once so that the frame picks them up, and then
 * query the same InputState. Down and up edges, deltas, scroll and typed text last a single frame,
 * while held keys and the pointer position carry over. Writes made during a frame must stay hidden
 * until the next one.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Input;

public class KeyEdgeTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The first use creates the system, and later uses return the same one, so writes and queries
    /// share state.
    /// </summary>
    private InputState Input => _host.World.GetOrAddSystem<InputState>();

    // Each step: raw changes written before the frame ('+' press, '-' release), then the expected held/down/up in that frame.
    [Theory]
    [InlineData("+", "HD.")]                       // pressed: held and down
    [InlineData("+,", "HD.,H..")]                  // held: down only in the first frame
    [InlineData("+,,-", "HD.,H..,..U")]            // released: up in that frame
    [InlineData("+,-,", "HD.,..U,...")]            // up lasts one frame
    [InlineData("+-", ".DU")]                      // tapped between frames: down and up in one frame, never held
    [InlineData("+-,", ".DU,...")]
    [InlineData("+,-+", "HD.,HDU")]                // released and pressed again between frames
    public void Edges_follow_raw_states_across_frames(string writes, string expected)
    {
        var steps = writes.Split(',');
        var frames = expected.Split(',');
        // Guards the table: each comma-separated write step needs exactly one expected frame.
        Assert.Equal(steps.Length, frames.Length);
        for (int f = 0; f < steps.Length; f++)
        {
            // An empty step writes nothing and just lets a frame pass. In "+,-+" the second step
            // releases and presses again, so the key ends held with both edges set: HDU.
            foreach (char c in steps[f]) Input.SetKey(KeyCode.W, c == '+');
            _host.Step();
            string got = $"{(Input.GetKey(KeyCode.W) ? 'H' : '.')}{(Input.GetKeyDown(KeyCode.W) ? 'D' : '.')}{(Input.GetKeyUp(KeyCode.W) ? 'U' : '.')}";
            Assert.True(frames[f] == got, $"frame {f + 1}: expected {frames[f]}, got {got}");
        }
    }

    [Fact]
    public void Every_reader_in_a_frame_sees_the_same_edge_even_when_the_host_writes_mid_frame()
    {
        var probe = _host.World.CreateObject("probe").AddComponent<KeyProbe>();
        Input.SetKey(KeyCode.Space, true);
        _host.Step();
        Assert.Equal(1, probe.DownInUpdate);
        // Update has already written a release by this point, yet LateUpdate must still see the
        // press.
        Assert.Equal(1, probe.DownInLateUpdate);
        // The release written by the probe is picked up here, and no new press follows, so the
        // count stays at 1.
        _host.Step(3);
        Assert.Equal(1, probe.DownInUpdate);
    }

    [Fact]
    public void Mouse_buttons_are_keys_and_report_position_delta_and_scroll()
    {
        // Sets a known starting point in its own frame, so that the next delta is (130 - 100, 40 -
        // 50) = (30, -10).
        Input.SetMousePosition(new(100, 50));
        _host.Step();
        Input.SetMousePosition(new(130, 40));
        Input.SetMouseButton(1, true);
        Input.AddScroll(new(0, 2));
        _host.Step();
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetKey(KeyCode.Mouse1));
        Assert.Equal(new(30, -10), Input.MouseDelta);
        Assert.Equal(new(0, 2), Input.MouseScrollDelta);
        _host.Step();
        Assert.Equal(System.Numerics.Vector2.Zero, Input.MouseScrollDelta);
        Assert.False(Input.GetMouseButtonDown(1));
    }

    [Fact]
    public void Non_finite_mouse_positions_are_ignored_with_one_log_line()
    {
        Input.SetMousePosition(new(10, 10));
        Input.SetMousePosition(new(float.NaN, 3));
        Input.SetMousePosition(new(float.PositiveInfinity, 3));
        _host.Step();
        // Both bad positions are dropped whole, so the last finite one stands, and the two
        // together log one line.
        Assert.Equal(new(10, 10), Input.MousePosition);
        Assert.Equal(1, _host.World.Log.Count("non-finite mouse"));
    }

    [Fact]
    public void Reference_coordinates_scale_with_the_reported_screen()
    {
        Input.SetScreenSize(1920, 1080);
        Input.SetMousePositionReference(new(640, 360));
        _host.Step();
        // The screen is 1.5 times the reference size on both axes: 640 becomes 960 and 360 becomes
        // 540.
        Assert.Equal(new(960, 540), Input.MousePosition);
        Assert.Equal(new(640, 360), Input.MousePositionReference);
        // A size that is not positive is ignored and the last good one kept, which also keeps zero
        // out of the scaling.
        Input.SetScreenSize(0, -5);
        Assert.Equal(new(1920, 1080), Input.ScreenSize);
    }

    [Fact]
    public void Typed_text_is_seen_for_one_frame()
    {
        // The control character in the middle is filtered out, and the letters around it are
        // joined.
        Input.AddTypedText("ab\u0001c");
        _host.Step();
        Assert.Equal("abc", Input.TypedText.ToString());
        _host.Step();
        Assert.Equal(0, Input.TypedText.Length);
    }

    [Fact]
    public void Release_all_ends_held_keys_and_on_screen_buttons()
    {
        Input.SetKey(KeyCode.A, true);
        Input.SetButtonDown("Inventary");
        _host.Step();
        // Acts like ordinary releases, so the up edges show in the next frame and code waiting for
        // a key up still gets it.
        Input.ReleaseAll();
        _host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.A));
        Assert.True(Input.GetButtonUp("Inventary"));
        Assert.False(Input.AnyKey);
    }

    private sealed class KeyProbe : Behaviour
    {
        /// <summary>
        /// Counts frames that saw the edge, so a press seen in two frames would show as 2.
        /// </summary>
        public int DownInUpdate, DownInLateUpdate;

        protected internal override void Update()
        {
            var input = World.GetOrAddSystem<InputState>();
            if (input.GetKeyDown(KeyCode.Space)) DownInUpdate++;
            input.SetKey(KeyCode.Space, false); // a host write mid-frame must not change this frame's view
        }

        protected internal override void LateUpdate()
        {
            if (World.GetOrAddSystem<InputState>().GetKeyDown(KeyCode.Space)) DownInLateUpdate++;
        }
    }
}
