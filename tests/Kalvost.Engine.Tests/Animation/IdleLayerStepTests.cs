/*
 * Runs one scripted sequence of plays, fades and speed changes on two controllers that differ in a
 * single any-state transition, and requires identical output. Controller builds either variant,
 * Run drives it through Script and returns a log, and the test compares the two logs entry by
 * entry. The layer under comparison is layer 1. Each run builds its own fixture, so nothing
 * carries over between them.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Engine.Tests.Animation;

/// <summary>
/// A layer idling in a state with nothing to call or fire only moves that state's time; what it shows and
/// calls must match a layer taking the full step, which an any-state transition that never fires forces.
/// </summary>
public class IdleLayerStepTests
{
    private static AnimatorController Controller(bool forceFullStep) => new AnimatorControllerBuilder(forceFullStep ? "Full" : "Idle")
        .Float("Rate", 1f).Bool("Never")
        .Layer("Base", l => l.State("Stand", s => s.Length(1f).Loop()))
        .Layer("Spare", 0f, l =>
        {
            // Speed comes from Rate, so the script's change to 0.5 and later to -1 must alter how
            // this state's time moves.
            l.State("Empty", s => s.Length(0.75f).SpeedParameter("Rate"));
            l.State("Still", s => s.Length(2f).Loop());
            l.State("Tapping", s => s.Length(0.5f).Loop().Event(0.5f, "Foot", "tap"));
            l.State("Waving", s => s.Length(0.5f).Event(0f, "Hit").Event(0.5f, "Note", "wave-half")
                .Behaviour<RecordingStateBehaviour>(b => b.Label = "waving")
                .Transition("Empty", t => t.ExitTime(1f).Duration(0f)));
            // Script sets only Rate, so Never keeps its initial value throughout both runs.
            if (forceFullStep) l.AnyState("Still", t => t.If("Never").Duration(0f));
            l.DefaultState("Empty");
        })
        .Build();

    // Per frame, what the script does before it steps (null: nothing).
    private static readonly Action<Animator>?[] Script =
    {
        null, null,
        a => a.SetFloat("Rate", 0.5f),
        null,
        a => a.CrossFadeInFixedTime("Waving", 0.25f, 1),
        null, null, null, null, null,
        a => a.Play("Still", 1, 0.25f),
        null,
        a => a.CrossFadeInFixedTime("Empty", 0.25f, 1),
        null, null, null,
        a => a.Play("Empty", 1),
        a => a.Play("Empty", 1, 0.5f),
        null,
        a => a.SetFloat("Rate", -1f),
        null, null,
        a => a.CrossFade("Waving", 0f, 1),
        null, null, null, null,
        a => a.Play("Tapping", 1),
        null, null, null, null,
    };

    private static List<string> Run(bool forceFullStep)
    {
        var f = new AnimatorFixture(Controller(forceFullStep));
        var log = new List<string>();
        for (int i = 0; i < Script.Length; i++)
        {
            // The action runs before the step, so its effect belongs to the same numbered entry.
            Script[i]?.Invoke(f.Animator);
            f.Step();
            var cur = f.Current(1);
            var next = f.Next(1);
            // The R format keeps each float's exact value, so even a last-bit drift between the
            // two runs fails the comparison.
            log.Add($"{i}: {cur.ShortNameHash}@{cur.NormalizedTime:R} next {next.ShortNameHash}@{next.NormalizedTime:R} blend {f.Animator.IsInTransition(1)}");
        }
        log.AddRange(f.Recorder.Calls);
        return log;
    }

    [Fact]
    public void An_idle_layer_shows_and_calls_what_the_full_step_does()
    {
        var full = Run(forceFullStep: true);
        var idle = Run(forceFullStep: false);
        // Two logs lacking any calls would also be equal, so these checks first prove that the
        // script reaches the behaviour and both stamped events.
        Assert.Contains(full, c => c.StartsWith("Enter:waving"));
        Assert.Contains(full, c => c.StartsWith("Hit@"));
        Assert.Contains(full, c => c.StartsWith("Foot:tap@"));
        Assert.Equal(full, idle);
    }
}
