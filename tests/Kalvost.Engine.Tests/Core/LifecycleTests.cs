/*
 * Pins down when behaviours receive their callbacks, by comparing exact journal sequences. Make
 * attaches a Recorder that writes into the shared _journal, _host.Step advances frames of a chosen
 * length, and the test then compares the journal with the expected order. Tests clear _journal
 * between phases so that only the callbacks of the next phase are compared. Many steps last 0.001
 * seconds, well under the 0.02 fixed step, which keeps FixedUpdate out of the expected lists.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    private World World => _host.World;

    /// <summary>
    /// The configuring lambda runs before Awake, which is why even the first callback lands in the
    /// shared journal under the right label. Passing on attaches to an existing object instead of
    /// creating a root one.
    /// </summary>
    private Recorder Make(string label, GameObject? on = null, Action<Recorder>? init = null)
    {
        var go = on ?? World.CreateObject(label);
        return go.AddComponent<Recorder>(r =>
        {
            r.Journal = _journal;
            r.Label = label;
            init?.Invoke(r);
        });
    }

    [Fact]
    public void First_frame_runs_callbacks_in_documented_order()
    {
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _journal);
        _journal.Clear();
        _host.Step(1, 0.02); // exactly one fixed step
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _journal);
    }

    /// <summary>
    /// With a 0.02 fixed step, 0.01 is too short for any, 0.05 gives two with 0.01 left over, and
    /// 0.2 would give ten but stops at eight.
    /// </summary>
    [Theory]
    [InlineData(0.01, 0)]
    [InlineData(0.02, 1)]
    [InlineData(0.05, 2)]
    [InlineData(0.2, 8)] // capped catch-up
    public void Fixed_steps_follow_game_time(double dt, int expected)
    {
        Make("a");
        _host.Step(1, dt);
        Assert.Equal(expected, _journal.Count(x => x == "a.FixedUpdate"));
    }

    [Fact]
    public void Fixed_steps_accumulate_across_frames()
    {
        Make("a");
        // Four frames of 0.01 add up to 0.04, so two fixed steps run although no single frame is
        // long enough for one.
        _host.Step(4, 0.01);
        Assert.Equal(2, _journal.Count(x => x == "a.FixedUpdate"));
    }

    [Fact]
    public void Object_created_in_update_starts_next_frame_and_skips_this_late_update()
    {
        Recorder? child = null;
        // The ??= makes b in the first Update only; without it each frame would add another. Its
        // Awake and OnEnable run inside a's Update, but Start waits for the next frame.
        Make("a", init: r => r.OnUpdate = _ => child ??= Make("b"));
        _journal.Clear();
        _host.Step(1, 0.001);
        Assert.Equal(new[] { "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, _journal);
        _journal.Clear();
        _host.Step(1, 0.001);
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, _journal);
    }

    [Fact]
    public void Object_created_in_awake_and_start_wakes_at_once_and_starts_in_same_flush_in_enable_order()
    {
        // fromAwake is enabled while a is still inside Awake, so it comes ahead of a in the start
        // order and in later callbacks. fromStart joins while starts are being flushed and is
        // still started in that flush.
        Make("a", init: r =>
        {
            r.OnAwake = _ => Make("fromAwake");
            r.OnStart = _ => Make("fromStart");
        });
        _host.Step(1, 0.001);
        Assert.Equal(new[]
        {
            "a.Awake", "fromAwake.Awake", "fromAwake.OnEnable", "a.OnEnable",
            "fromAwake.Start", "a.Start", "fromStart.Awake", "fromStart.OnEnable", "fromStart.Start",
            "fromAwake.Update", "a.Update", "fromStart.Update",
            "fromAwake.LateUpdate", "a.LateUpdate", "fromStart.LateUpdate",
        }, _journal);
    }

    [Fact]
    public void Destroyed_during_update_runs_to_end_of_frame_then_disables_and_destroys()
    {
        var b = Make("b");
        Make("a", init: r => r.OnUpdate = _ => World.Destroy(b.GameObject));
        _host.Step(1, 0.001);
        // b was created first, so its Update ran before a's; it keeps its LateUpdate this frame
        Assert.Equal(new[]
        {
            "b.Awake", "b.OnEnable", "a.Awake", "a.OnEnable",
            "b.Start", "a.Start", "b.Update", "a.Update", "b.LateUpdate", "a.LateUpdate",
            "b.OnDisable", "b.OnDestroy",
        }, _journal);
        Assert.True(b.IsDestroyed);
        Assert.True(b.GameObject.IsDestroyed);
        _journal.Clear();
        _host.Step(1, 0.001);
        Assert.DoesNotContain(_journal, x => x.StartsWith("b."));
    }

    [Fact]
    public void Destroying_a_later_sibling_during_iteration_is_safe_and_twice_is_harmless()
    {
        Recorder? later = null;
        // later is still null when this lambda is built; it is assigned before the first Step runs
        // the lambda. Since a was created first, its Update destroys later before later's own
        // turn, so later.Update must not appear.
        Make("a", init: r => r.OnUpdate = _ =>
        {
            World.Destroy(later!.GameObject);
            World.Destroy(later.GameObject);
            World.DestroyImmediate(later.GameObject);
        });
        later = Make("later");
        _host.Step(1, 0.001);
        Assert.Equal(1, _journal.Count(x => x == "later.OnDestroy"));
        Assert.DoesNotContain("later.Update", _journal);
        // One more frame shows that the queued destroys of an already destroyed object cause no
        // trouble afterwards.
        _host.Step(1, 0.001);
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        var a = Make("a");
        World.Destroy(a.GameObject, 1f);
        // 59 frames make about 0.98 seconds, just short of the delay; two more bring it to about
        // 1.02.
        _host.Step(59, 1 / 60.0);
        Assert.False(a.IsDestroyed);
        _host.Step(2, 1 / 60.0);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Deactivating_parent_disables_children_and_reactivating_enables_without_second_awake()
    {
        var parent = Make("p");
        var child = Make("c", World.CreateObject("c", parent.Transform));
        _host.Step();
        _journal.Clear();
        // SetActive delivers the callbacks at once, parent before child, so they are in the
        // journal before any Step.
        parent.GameObject.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, _journal);
        _host.Step();
        // Still the two OnDisable entries: an inactive hierarchy gets no Update or LateUpdate.
        Assert.Equal(2, _journal.Count);
        _journal.Clear();
        parent.GameObject.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, _journal);
    }

    [Fact]
    public void Inactive_object_awakes_only_when_first_activated_and_disabled_behaviour_does_not_start()
    {
        var go = World.CreateObject("x");
        go.SetActive(false);
        var r = Make("x", go);
        Assert.Empty(_journal);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, _journal);

        _journal.Clear();
        // A behaviour disabled before it wakes still gets Awake, because its object is active, but
        // OnEnable and Start wait until Enabled is set.
        var d = Make("d", init: rr => rr.Enabled = false);
        Assert.Equal(new[] { "d.Awake" }, _journal);
        _host.Step();
        Assert.DoesNotContain("d.Start", _journal);
        d.Enabled = true;
        _host.Step();
        Assert.Contains("d.Start", _journal);
        Assert.Contains("d.Update", _journal);
        Assert.True(r.Started);
    }

    [Fact]
    public void Throwing_behaviour_is_logged_with_object_name_and_others_still_run()
    {
        Make("bad", init: r => r.OnUpdate = _ => throw new InvalidOperationException("boom"));
        Make("good");
        _host.Step();
        Assert.Contains("good.Update", _journal);
        Assert.True(World.Log.Contains("Exception in Recorder.Update on 'bad'"));
        Assert.True(World.Log.Contains("boom"));
    }

    [Fact]
    public void Deferred_activation_lets_builders_set_fields_before_awake()
    {
        using (World.DeferActivation())
        {
            var r = Make("a");
            // Awake has not run yet, so the new label is the one it writes. The held-back
            // callbacks run when the using scope is disposed.
            r.Label = "renamed";
            Assert.Empty(_journal);
        }
        Assert.Equal(new[] { "renamed.Awake", "renamed.OnEnable" }, _journal);
    }

    [Fact]
    public void Removing_a_component_runs_its_disable_and_destroy()
    {
        var a = Make("a");
        _host.Step(1, 0.001);
        _journal.Clear();
        // This destroys the component rather than its object. It takes effect at the end of the
        // frame, so a still gets one Update and LateUpdate.
        World.Destroy(a);
        _host.Step(1, 0.001);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, _journal);
        Assert.Null(a.GameObject.GetComponent<Recorder>());
        Assert.False(a.GameObject.IsDestroyed);
    }
}
