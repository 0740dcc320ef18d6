/*
 * Switches objects on and off from a list of clips that Show fills and the cutscene evaluates. It
 * stores no progress, so the state follows from the time alone.
 */
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Director;

/// <summary>Shows an object while the time is inside [start, end); what it is afterwards is chosen per clip.</summary>
public sealed class ActivationTrack : CutsceneTrack
{
    public enum After
    {
        Inactive,
        Active,
    }

    public readonly record struct Clip(GameObject Target, float Start, float EndTime, After AfterEnd);

    private readonly List<Clip> _clips = new();

    public ActivationTrack(string name = "Activation") : base(name) { }

    public override float End
    {
        get
        {
            float e = 0f;
            foreach (var c in _clips) e = MathF.Max(e, c.EndTime);
            return e;
        }
    }

    public ActivationTrack Show(GameObject target, float start, float end, After afterEnd = After.Inactive)
    {
        RequireNonNegative(start, "Start");
        // Start 3 with end 2 gives -1 and throws; equal times pass.
        RequireNonNegative(end - start, "Clip length");
        _clips.Add(new Clip(target, start, end, afterEnd));
        return this;
    }

    protected internal override void Evaluate(Cutscene cutscene, float time, float previousTime, bool skipping)
    {
        foreach (var c in _clips)
        {
            // Before its start a clip leaves the target untouched, so an object that must begin
            // hidden has to be inactive already.
            if (!c.Target.IsAlive() || time < c.Start) continue;
            bool active = time < c.EndTime || c.AfterEnd == After.Active;
            c.Target.SetActive(active);
        }
    }
}
