using Kalvost.Engine.Events;

namespace Kalvost.Toolkit.Director;

/// <summary>
/// Raises scene events when the timeline passes their times. A skip raises, in time order, every
/// signal not yet raised (unless marked not to), so the game ends where the cutscene leads.
/// </summary>
public sealed class SignalTrack : CutsceneTrack
{
    private sealed record Signal(float Time, SceneEvent Event, bool FireOnSkip)
    {
        public bool Fired;
    }

    private readonly List<Signal> _signals = new();

    public SignalTrack(string name = "Signals") : base(name) { }

    public override float End => _signals.Count == 0 ? 0f : _signals.Max(s => s.Time);

    public SceneEvent At(float time, bool fireOnSkip = true)
    {
        RequireNonNegative(time, "Signal time");
        var e = new SceneEvent();
        _signals.Add(new Signal(time, e, fireOnSkip));
        _signals.Sort((a, b) => a.Time.CompareTo(b.Time));
        return e;
    }

    protected internal override void Begin(Cutscene cutscene)
    {
        foreach (var s in _signals) s.Fired = false;
    }

    protected internal override void Evaluate(Cutscene cutscene, float time, float previousTime, bool skipping)
    {
        foreach (var s in _signals)
        {
            if (s.Fired || s.Time > time) continue;
            s.Fired = true;
            if (skipping && !s.FireOnSkip) continue;
            s.Event.Invoke();
        }
    }
}
