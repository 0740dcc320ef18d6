/*
 * Checks how raw finger and mouse events become per-frame touches with a phase. Each test feeds
 * events into the input system of a headless world, steps the host so that the events are turned
 * into a frame, then compares the whole touch list as one string. xUnit builds a new instance per
 * test, so no touch carries over between them.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;

namespace Kalvost.Engine.Tests.Input;

public class TouchTests
{
    private readonly HeadlessHost _host = new();
    private InputState Input => _host.World.GetOrAddSystem<InputState>();

    /// <summary>
    /// Joins the touches in list order, for example "7:Canceled 2:Stationary", so one comparison
    /// checks ids, phases, order and count together.
    /// </summary>
    private string Phases()
    {
        var parts = new List<string>();
        foreach (var t in Input.Touches) parts.Add($"{t.FingerId}:{t.Phase}{(t.IsMouse ? "(mouse)" : "")}");
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_touch_goes_through_began_stationary_moved_ended_then_disappears()
    {
        Input.SetTouch(3, new(10, 10));
        _host.Step();
        Assert.Equal("3:Began", Phases());
        // No event arrived since the last step, so the finger turns stationary.
        _host.Step();
        Assert.Equal("3:Stationary", Phases());
        Input.SetTouch(3, new(15, 10));
        _host.Step();
        Assert.Equal("3:Moved", Phases());
        // The delta is the movement since the previous frame: 15 - 10 = 5 on X.
        Assert.Equal(new Vector2(5, 0), Input.GetTouch(0).DeltaPosition);
        Input.ReleaseTouch(3);
        _host.Step();
        Assert.Equal("3:Ended", Phases());
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_touch_lifted_before_its_first_frame_still_begins_then_ends()
    {
        Input.SetTouch(1, new(5, 5));
        // Both events fall before one step, yet neither is lost: Ended is held back to the next
        // frame so that readers still see a Began.
        Input.ReleaseTouch(1);
        _host.Step();
        Assert.Equal("1:Began", Phases());
        _host.Step();
        Assert.Equal("1:Ended", Phases());
    }

    [Fact]
    public void Two_fingers_keep_their_order_and_a_cancel_reports_canceled()
    {
        // The higher id goes down first, which shows that the order follows arrival and not the
        // finger id.
        Input.SetTouch(7, new(1, 1));
        Input.SetTouch(2, new(2, 2));
        _host.Step();
        Input.CancelTouch(7);
        _host.Step();
        Assert.Equal("7:Canceled 2:Stationary", Phases());
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(5));
    }

    [Fact]
    public void The_left_mouse_button_acts_as_touch_zero_while_no_finger_is_down()
    {
        Input.SetMousePosition(new(50, 60));
        Input.SetMouseButton(0, true);
        _host.Step();
        Assert.Equal("0:Began(mouse)", Phases());
        Input.SetMousePosition(new(55, 60));
        _host.Step();
        Assert.Equal("0:Moved(mouse)", Phases());
        Input.SetTouch(4, new(1, 1)); // a real finger turns emulation off
        _host.Step();
        Assert.Equal("4:Began", Phases());
        // The mouse button has been held all along, so its later release is still reported as the
        // end of touch zero.
        Input.ReleaseTouch(4);
        _host.Step();
        Input.SetMouseButton(0, false);
        _host.Step();
        Assert.Equal("0:Ended(mouse)", Phases());
        Input.MouseAsTouch = false;
        Input.SetMouseButton(0, true);
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Non_finite_touch_positions_are_ignored()
    {
        Input.SetTouch(1, new(float.NaN, 0));
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.True(_host.World.Log.Contains("non-finite touch"));
    }
}
