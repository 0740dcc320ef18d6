/*
 * Checks that a behaviour failing frame after frame does not flood the log: the first failure is
 * logged with its stack, and repeats are gathered into summary lines about once a second. Faulty
 * throws from the callback that Where selects, and _host steps time forward. Stacks, SummaryLines
 * and Repeats then read the outcome from the text of World.Log, so they depend on its wording.
 */
using System.Text.RegularExpressions;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Core;

public class RepeatedExceptionTests
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    private sealed class Faulty : Behaviour
    {
        public string Where = "Update";
        /// <summary>
        /// Evaluated on each throw, so a test can change the text from one frame to the next.
        /// </summary>
        public Func<string> Message = () => "boom";

        private void Fail() => throw new InvalidOperationException(Message());

        protected internal override void Start()
        {
            if (Where == "Scheduled") InvokeRepeating(nameof(Tick), 0f, 0.001f);
        }

        protected internal override void FixedUpdate() { if (Where == "FixedUpdate") Fail(); }

        protected internal override void Update()
        {
            if (Where == "Update") Fail();
            // A new coroutine starts each frame and throws on its first advance.
            if (Where == "Coroutine") StartCoroutine(Throwing());
            if (Where == "Message") SendMessage("Tick");
        }

        protected internal override void LateUpdate() { if (Where == "LateUpdate") Fail(); }

        private void Tick() => Fail();

        private System.Collections.IEnumerator Throwing()
        {
            Fail();
            // Never reached, but the yield is what makes this method an iterator, so that the
            // throw comes when the coroutine is advanced.
            yield break;
        }
    }

    private Faulty Make(string name, string where = "Update") =>
        World.CreateObject(name).AddComponent<Faulty>(f => f.Where = where);

    /// <summary>
    /// "   at " is how .NET begins a stack frame, so this counts the entries that carry a stack
    /// trace.
    /// </summary>
    private int Stacks(string fragment) => World.Log.Lines.Count(l => l.Contains(fragment) && l.Contains("   at "));

    /// <summary>
    /// Adds up the counts in the summary lines, so entries of 59 and 60 repeats would give 119.
    /// </summary>
    private int Repeats(string fragment) => World.Log.Lines
        .Where(l => l.Contains(fragment) && l.Contains(" repeated "))
        .Sum(l => int.Parse(Regex.Match(l, @" repeated (\d+) times").Groups[1].Value));

    private int SummaryLines(string fragment) => World.Log.Lines.Count(l => l.Contains(fragment) && l.Contains(" repeated "));

    [Fact]
    public void A_behaviour_throwing_every_frame_logs_one_stack_then_a_count_per_second()
    {
        var f = Make("bad");
        _host.Step(120, 1.0 / 60.0);

        Assert.Equal(1, Stacks("Exception in Faulty.Update on 'bad'"));
        Assert.InRange(SummaryLines("Exception in Faulty.Update on 'bad'"), 1, 2);
        Assert.Contains(World.Log.Lines, l => l.Contains("Faulty.Update on 'bad' repeated") && l.Contains("InvalidOperationException: boom"));

        f.Enabled = false;
        // With the fault switched off, the extra time lets the last pending count be written. 120
        // throws less the one logged with its stack leave 119.
        _host.StepSeconds(1.5, 1.0 / 60.0);
        Assert.Equal(119, Repeats("Exception in Faulty.Update on 'bad'")); // every repeat is counted once
        Assert.Equal(1, Stacks("Exception in Faulty.Update"));
    }

    [Fact]
    public void Counts_are_per_second_of_real_time_not_of_scaled_game_time()
    {
        Make("bad");
        World.Time.TimeScale = 0.1f;
        // 70 frames are about 1.17 real seconds but only 0.12 of game time, so a summary here
        // proves that real time is used.
        _host.Step(70, 1.0 / 60.0); // over a real second, a tenth of one in game time
        Assert.Equal(1, SummaryLines("Faulty.Update on 'bad'"));
    }

    [Fact]
    public void A_different_exception_from_the_same_behaviour_logs_its_stack_at_once()
    {
        int frame = 0;
        var f = Make("bad");
        // Frames 1 to 59 throw boom and only the 60th throws bang, which must get its own stack at
        // once.
        f.Message = () => ++frame < 60 ? "boom" : "bang";
        _host.Step(60, 1.0 / 60.0);
        Assert.Equal(1, Stacks("InvalidOperationException: bang"));
        Assert.Equal(1, Stacks("InvalidOperationException: boom"));
    }

    [Fact]
    public void The_same_exception_from_another_behaviour_logs_its_own_stack()
    {
        Make("first");
        Make("second");
        _host.Step(30, 1.0 / 60.0);
        Assert.Equal(1, Stacks("Faulty.Update on 'first'"));
        Assert.Equal(1, Stacks("Faulty.Update on 'second'"));
    }

    [Fact]
    public void A_fault_quiet_for_long_logs_its_stack_again()
    {
        var f = Make("bad");
        _host.Step(2, 1.0 / 60.0);
        f.Enabled = false;
        // The quiet time is taken from the log's own constant plus a second, so the test follows
        // if that constant changes.
        _host.StepSeconds(Diagnostics.RepeatedExceptionLog.ForgetSeconds + 1, 0.5);
        f.Enabled = true;
        _host.Step(1, 1.0 / 60.0);
        Assert.Equal(2, Stacks("Faulty.Update on 'bad'"));
    }

    /// <summary>
    /// Each row pairs a Where value with the place named in the log. Scheduled and Message both end
    /// in Tick, reached by InvokeRepeating and SendMessage.
    /// </summary>
    [Theory]
    [InlineData("FixedUpdate", "Faulty.FixedUpdate on 'bad'")]
    [InlineData("LateUpdate", "Faulty.LateUpdate on 'bad'")]
    [InlineData("Coroutine", "coroutine of 'bad'")]
    [InlineData("Scheduled", "Faulty.Tick on 'bad'")]
    [InlineData("Message", "Faulty.Tick on 'bad'")]
    public void Every_callback_site_is_throttled_the_same_way(string where, string place)
    {
        Make("bad", where);
        _host.Step(120, 1.0 / 60.0);
        Assert.Equal(1, Stacks("Exception in " + place));
        Assert.InRange(SummaryLines("Exception in " + place), 1, 2);
    }
}
