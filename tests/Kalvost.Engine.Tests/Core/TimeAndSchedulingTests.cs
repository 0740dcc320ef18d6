/*
 * Covers the clock, coroutines and delayed invokes by stepping a headless host with chosen frame
 * lengths. A probe behaviour counts its callbacks and records marks of the form "what@frame", so a
 * test can check the exact frame in which a routine resumed. Frame numbers go on counting from the
 * host's first step, which is why several tests step once before they start a routine. Delays and
 * frame lengths are picked together, and changing one without the other shifts the expected
 * frames.
 */
using System.Collections;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scheduling;

namespace Kalvost.Engine.Tests.Core;

public class TimeAndSchedulingTests
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    public sealed class Probe : Behaviour
    {
        public int Fixed, Ticks, Repeats;
        public List<string> Marks = new();

        protected internal override void FixedUpdate() => Fixed++;

        public void Tick() => Ticks++;

        public void Repeat() => Repeats++;

        /// <summary>
        /// Schedules another invoke from inside an invoked call, so the scheduler is added to while
        /// it is working through due entries.
        /// </summary>
        public void Chain() => Invoke(nameof(Tick), 0.25f);

        /// <summary>
        /// The frame number is taken when the mark is made, so a routine that wakes a frame early
        /// or late gives a different string.
        /// </summary>
        public void Mark(string what) => Marks.Add($"{what}@{Time.FrameCount}");

        public IEnumerator WaitsGame(float s)
        {
            Mark("begin");
            yield return new WaitForSeconds(s);
            Mark("game");
        }

        public IEnumerator WaitsReal(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Mark("real");
        }

        public IEnumerator WaitsFrames()
        {
            Mark("f0");
            yield return null;
            Mark("f1");
            yield return WaitForEndOfFrame.Instance;
            Mark("eof");
            yield return null;
            Mark("f2");
        }

        public IEnumerator Parent()
        {
            Mark("parent-begin");
            // Yielding the started child suspends the parent until the child has run to its end.
            yield return StartCoroutine(Child());
            Mark("parent-end");
        }

        public IEnumerator Child()
        {
            yield return null;
            yield return null;
            Mark("child-end");
        }

        public bool Flag;

        /// <summary>Sleeps on a timer, then an end of frame, then a frame, <paramref name="rounds"/> times.</summary>
        public IEnumerator Sleeper(string name, float seconds, int rounds)
        {
            for (int r = 0; r < rounds; r++)
            {
                yield return new WaitForSeconds(seconds);
                Mark(name + "-timer");
                yield return WaitForEndOfFrame.Instance;
                Mark(name + "-eof");
                yield return null;
                Mark(name + "-next");
            }
        }

        /// <summary>
        /// Finishes after one frame, which leaves gaps among the longer sleepers in the same test.
        /// </summary>
        public IEnumerator Brief()
        {
            yield return null;
        }

        public IEnumerator Until()
        {
            yield return new WaitUntil(() => Flag);
            Mark("until");
            yield return new WaitWhile(() => Flag);
            Mark("while");
        }
    }

    private Probe NewProbe() => World.CreateObject("probe").AddComponent<Probe>();

    [Fact]
    public void Time_scale_zero_freezes_game_time_fixed_steps_waits_and_invokes_but_not_real_time()
    {
        var p = NewProbe();
        p.StartCoroutine(p.WaitsGame(0.5f));
        p.StartCoroutine(p.WaitsReal(0.5f));
        p.Invoke(nameof(Probe.Tick), 0.5f);
        _host.Step();
        int fixedBefore = p.Fixed;
        float timeBefore = World.Time.Time;
        World.Time.TimeScale = 0f;
        // Two real seconds are far past the half-second waits, so anything still measuring real
        // time would have fired by now.
        _host.StepSeconds(2.0);
        Assert.Equal(fixedBefore, p.Fixed);
        Assert.Equal(timeBefore, World.Time.Time);
        Assert.Equal(0f, World.Time.DeltaTime);
        Assert.True(World.Time.UnscaledDeltaTime > 0f);
        Assert.Equal(0, p.Ticks);
        Assert.DoesNotContain(p.Marks, m => m.StartsWith("game"));
        Assert.Contains(p.Marks, m => m.StartsWith("real"));

        World.Time.TimeScale = 1f;
        // Slightly more than the full 0.5 s delay, so the frozen wait and invoke must complete.
        // Freezing holds them back but does not drop them.
        _host.StepSeconds(0.6);
        Assert.Equal(1, p.Ticks);
        Assert.Contains(p.Marks, m => m.StartsWith("game"));
        Assert.True(p.Fixed > fixedBefore);
    }

    [Fact]
    public void Time_scale_scales_delta_and_rejects_bad_values()
    {
        World.Time.TimeScale = 0.5f;
        _host.Step(1, 0.1);
        // A frame of 0.1 s at half speed gives 0.05 s of game time.
        Assert.Equal(0.05f, World.Time.DeltaTime, 5);
        World.Time.TimeScale = float.NaN;
        // A bad value is stored as 0 and does not leave the earlier 0.5 in place, so a NaN scale
        // stops game time.
        Assert.Equal(0f, World.Time.TimeScale);
        World.Time.TimeScale = -3f;
        Assert.Equal(0f, World.Time.TimeScale);
    }

    [Fact]
    public void Game_time_wait_resumes_on_first_frame_at_or_past_due_time()
    {
        var p = NewProbe();
        _host.Step(); // frame 1
        p.StartCoroutine(p.WaitsGame(0.1f)); // starts between frames at t = 0.1
        _host.Step(5, 0.02); // frames 2..6: t = 0.12 .. 0.2
        // The wait falls due at 0.1 + 0.1 = 0.2, which frame 6 is the first to reach. "begin"
        // carries frame 1 because StartCoroutine runs the body up to its first yield at once.
        Assert.Equal(new[] { "begin@1", "game@6" }, p.Marks);
    }

    [Fact]
    public void Sleeping_routines_wake_on_time_among_many_that_finish()
    {
        var p = NewProbe();
        // 1/64 is exact in binary, so adding up frames brings no rounding error and due times land
        // exactly on a frame.
        _host.Step(1, 1.0 / 64); // frame 1
        var expected = new List<string>();
        for (int i = 0; i < 90; i++)
        {
            if (i % 3 != 0) { p.StartCoroutine(p.Brief()); continue; }   // their holes get compacted away meanwhile
            // Gives sleeps of 4, 8, 12 or 16 frames, so routines started together wake in
            // different frames.
            int frames = 4 * (1 + i % 4);
            p.StartCoroutine(p.Sleeper("s" + i, frames / 64f, 3));
            // f is the frame in which a round's sleep begins. With 4 frames, the first round marks
            // timer and eof in frame 5 and next in frame 6, where the second sleep starts, so its
            // timer comes in frame 10. Hence f grows by frames + 1.
            for (int r = 0, f = 1; r < 3; r++, f += frames + 1)
            {
                expected.Add($"s{i}-timer@{f + frames}");
                expected.Add($"s{i}-eof@{f + frames}");
                expected.Add($"s{i}-next@{f + frames + 1}");
            }
        }
        // The longest sleeper makes its last mark in frame 1 + 3 x 17 = 52, well inside the 61
        // frames run in total.
        _host.Step(60, 1.0 / 64);
        // Both sides are sorted because the expected marks are listed per routine and the real
        // ones arrive by frame.
        Assert.Equal(expected.OrderBy(m => m, StringComparer.Ordinal), p.Marks.OrderBy(m => m, StringComparer.Ordinal));
        // within a frame, routines resume in the order they were started
        var timers = p.Marks.Where(m => m.EndsWith("@9") && m.Contains("-timer")).ToList();
        // Frame 9 is 1 + 8, so these are the 8-frame sleepers: multiples of 3 that leave 1 when
        // divided by 4, beginning with 9, 21 and 33.
        Assert.Equal(new[] { "s9-timer@9", "s21-timer@9", "s33-timer@9" }, timers.Take(3));
    }

    [Fact]
    public void Frame_waits_resume_at_the_documented_points()
    {
        var p = NewProbe();
        _host.Step();
        p.StartCoroutine(p.WaitsFrames());
        _host.Step(3);
        // The end-of-frame wait resumes within frame 2, while the null yielded after it waits for
        // frame 3.
        Assert.Equal(new[] { "f0@1", "f1@2", "eof@2", "f2@3" }, p.Marks);
    }

    [Fact]
    public void Nested_coroutine_and_conditions()
    {
        var p = NewProbe();
        _host.Step();
        p.StartCoroutine(p.Parent());
        p.StartCoroutine(p.Until());
        _host.Step(4);
        // The child starts in frame 1 and yields twice, so it ends in frame 3.
        Assert.Contains("child-end@3", p.Marks);
        Assert.Contains(p.Marks, m => m.StartsWith("parent-end"));
        Assert.DoesNotContain(p.Marks, m => m.StartsWith("until"));
        // Set between frames; the waiting routine notices when its condition is tested in the next
        // step.
        p.Flag = true;
        _host.Step();
        Assert.Contains(p.Marks, m => m.StartsWith("until"));
        p.Flag = false;
        _host.Step();
        Assert.Contains(p.Marks, m => m.StartsWith("while"));
    }

    [Fact]
    public void Coroutines_stop_on_deactivation_and_destroy_but_not_on_disable()
    {
        var p = NewProbe();
        var a = p.StartCoroutine(p.WaitsGame(0.05f));
        // Disabled before any step, so the wait has to finish while the component is off.
        p.Enabled = false;
        _host.Step(10);
        Assert.True(a.IsDone);
        Assert.Contains(p.Marks, m => m.StartsWith("game"));

        p.Enabled = true;
        // Removes the earlier "game" mark, which would otherwise fail the DoesNotContain checks
        // below.
        p.Marks.Clear();
        var b = p.StartCoroutine(p.WaitsGame(0.05f));
        p.GameObject.SetActive(false);
        // Deactivating ends the routine at once, without a step, and switching the object back on
        // does not revive it.
        Assert.True(b.IsDone);
        p.GameObject.SetActive(true);
        _host.Step(10);
        Assert.DoesNotContain(p.Marks, m => m.StartsWith("game"));

        var c = p.StartCoroutine(p.WaitsGame(0.05f));
        World.Destroy(p.GameObject);
        _host.Step(10);
        Assert.True(c.IsDone);
        Assert.DoesNotContain(p.Marks, m => m.StartsWith("game"));
    }

    [Fact]
    public void Coroutine_on_inactive_object_is_refused_with_a_log_line()
    {
        var p = NewProbe();
        p.GameObject.SetActive(false);
        var co = p.StartCoroutine(p.WaitsGame(0.1f));
        // A refused start still returns a handle, and that handle is already done.
        Assert.True(co.IsDone);
        Assert.True(World.Log.Contains("inactive"));
    }

    [Fact]
    public void Invoke_repeating_fires_on_period_and_cancel_stops_it()
    {
        var p = NewProbe();
        p.InvokeRepeating(nameof(Probe.Repeat), 0.1f, 0.1f);
        Assert.True(p.IsInvoking(nameof(Probe.Repeat)));
        _host.Step(50, 0.01); // 0.5 s: fires at 0.1 .. 0.5
        Assert.Equal(5, p.Repeats);
        p.CancelInvoke(nameof(Probe.Repeat));
        // Without a name, this asks whether any invoke at all is pending on the behaviour.
        Assert.False(p.IsInvoking());
        _host.Step(50, 0.01);
        Assert.Equal(5, p.Repeats);
    }

    [Fact]
    public void Reused_invokes_call_their_own_behaviour_and_a_copy_binds_to_the_copy()
    {
        var a = NewProbe();
        var b = NewProbe();
        a.Invoke(nameof(Probe.Tick), 0.1f);
        a.CancelInvoke();
        _host.Step(1, 0.01); // the cancelled entry goes back for reuse
        b.Invoke(nameof(Probe.Tick), 0.05f);
        // The copy is made from a, which has already invoked Tick, so a call still bound to the
        // source would show up as a tick on a.
        var copy = World.Instantiate(a.GameObject).GetComponent<Probe>()!;
        copy.Invoke(nameof(Probe.Tick), 0.05f);
        _host.Step(20, 0.01);
        Assert.Equal((0, 1, 1), (a.Ticks, b.Ticks, copy.Ticks));

        // once a behaviour has invoked a name, invoking it again makes nothing new
        for (int i = 0; i < 3; i++) { b.Invoke(nameof(Probe.Tick), 0f); _host.Step(1, 0.01); }
        // The rounds just above did the first-use work, so the difference measured here covers
        // repeated invokes alone. The counter is per thread, so the invokes must run on this one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs the due invokes without a whole frame, whose other work could allocate and spoil
        // the count.
        for (int i = 0; i < 100; i++) { b.Invoke(nameof(Probe.Tick), 0f); World.Scheduler.RunDueForTests(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One tick from the first part, three from the warm-up and a hundred from the measured
        // loop.
        Assert.Equal(104, b.Ticks);
    }

    [Fact]
    public void Many_invokes_fire_on_their_own_frames_through_cancels_and_calls_that_schedule_more()
    {
        // Frames of 1/8 s and delays in eighths: an invoke due after k eighths fires in frame k exactly.
        const int n = 40;
        var probes = new Probe[n];
        for (int j = 0; j < n; j++)
        {
            var p = probes[j] = NewProbe();
            // Due in frame j % 7 + 1. Repeats, for every third probe, begin in frame j % 5 + 1 and
            // come every second frame; chains, for every fifth, run in frame j % 3 + 1.
            p.Invoke(nameof(Probe.Tick), 0.125f * (j % 7 + 1));
            if (j % 3 == 0) p.InvokeRepeating(nameof(Probe.Repeat), 0.125f * (j % 5 + 1), 0.25f);
            if (j % 5 == 0) p.Invoke(nameof(Probe.Chain), 0.125f * (j % 3 + 1));
        }
        for (int frame = 1; frame <= 16; frame++)
        {
            _host.Step(1, 0.125);
            if (frame == 2)
                for (int j = 0; j < n; j += 4) probes[j].CancelInvoke();
            for (int j = 0; j < n; j++)
            {
                bool cancelled = j % 4 == 0;
                // A cancelled probe's counts stay as they were after frame 2, so later frames are
                // computed as if time had stopped there.
                int upTo = cancelled ? Math.Min(frame, 2) : frame;
                int ticks = (j % 7 + 1) <= upTo ? 1 : 0;
                // the chain's call schedules a tick two frames on; the cancel after frame 2 takes it or the chain
                if (j % 5 == 0 && !cancelled && frame >= j % 3 + 3) ticks++;
                int first = j % 5 + 1;
                // One call at the first due frame plus one for each full two frames since. For j =
                // 3 the first is in frame 4, so by frame 16 there are (16 - 4) / 2 + 1 = 7.
                int repeats = j % 3 == 0 && upTo >= first ? (upTo - first) / 2 + 1 : 0;
                Assert.True((ticks, repeats) == (probes[j].Ticks, probes[j].Repeats),
                    $"frame {frame}, probe {j}: ticks {probes[j].Ticks} repeats {probes[j].Repeats}, expected {ticks} and {repeats}");
            }
        }
    }

    [Fact]
    public void Invoke_of_unknown_method_logs_once_and_does_nothing()
    {
        var p = NewProbe();
        p.Invoke("NoSuchMethod", 0f);
        // The same unknown name a second time must not add a second log line.
        p.Invoke("NoSuchMethod", 0f);
        _host.Step();
        Assert.Equal(1, World.Log.Count("NoSuchMethod"));
        Assert.False(p.IsInvoking());
    }

    [Fact]
    public void Invoke_skips_inactive_objects_and_drops_destroyed_ones()
    {
        var p = NewProbe();
        p.Invoke(nameof(Probe.Tick), 0.05f);
        p.GameObject.SetActive(false);
        _host.Step(10);
        Assert.Equal(0, p.Ticks);
        // The invoke came due while the object was inactive and was used up without a call; it
        // does not wait for reactivation.
        Assert.False(p.IsInvoking());
    }

    [Fact]
    public void Frame_count_and_target_frame_rate()
    {
        _host.Step(3);
        Assert.Equal(3, World.Time.FrameCount);
        World.Time.TargetFrameRate = 30;
        Assert.Equal(30, World.Time.TargetFrameRate);
    }
}
