/*
 * Drives a sliding door through opening, waiting and closing while the time scale changes. Door
 * builds one whose closed place is where it was put and whose open place is that plus OpenOffset.
 * The tests then step the world and compare positions or Progress exactly, without a tolerance.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Toolkit.Doors;

namespace Kalvost.Toolkit.Tests.Doors;

public class SlidingDoorTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Closed is (1, 0, 0) and open is (1, 0, 2) in local space.
    /// </summary>
    private SlidingDoor Door()
    {
        var go = _host.World.CreateObject("door");
        go.Transform.LocalPosition = new Vector3(1, 0, 0);
        return go.AddComponent<SlidingDoor>(d =>
        {
            d.OpenOffset = new Vector3(0, 0, 2);
            d.Duration = 1f;
            d.StayOpenSeconds = 0.5f;
        });
    }

    [Fact]
    public void Opens_exactly_to_target_waits_then_closes_exactly_under_time_scale_changes()
    {
        var door = Door();
        _host.Step();
        door.Open();
        _host.World.Time.TimeScale = 0.37f;
        // 30 × 0.033 s × 0.37 is about 0.37 s of the one-second slide, so the scale changes while
        // the door is still moving.
        _host.Step(30, 0.033);
        _host.World.Time.TimeScale = 1.9f;
        _host.StepUntil(() => door.IsOpen, 600, 0.017);
        // The uneven steps do not add up to exactly one second, so an exact match needs the door
        // to land on its target and not overshoot.
        Assert.Equal(new Vector3(1, 0, 2), door.Transform.LocalPosition);
        _host.World.Time.TimeScale = 1f;
        // Close is not called here; the door closes by itself after StayOpenSeconds.
        _host.StepUntil(() => door.IsClosed, 600, 0.021);
        Assert.Equal(new Vector3(1, 0, 0), door.Transform.LocalPosition);
    }

    [Fact]
    public void Frozen_time_holds_the_door_and_reversing_midway_turns_from_where_it_is()
    {
        var door = Door();
        door.Open();
        _host.Step(30, 1 / 60.0);
        float mid = door.Progress;
        _host.World.Time.TimeScale = 0f;
        _host.Step(100);
        Assert.Equal(mid, door.Progress);
        _host.World.Time.TimeScale = 1f;
        door.Close();
        _host.Step(1, 1 / 60.0);
        // One frame after Close, progress is only just below its midway value if the door turns
        // where it stands.
        Assert.True(door.Progress < mid);
        door.Open();
        _host.StepUntil(() => door.IsOpen);
        Assert.Equal(1f, door.Progress);
    }
}
