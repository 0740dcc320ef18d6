namespace Kalvost.Toolkit.Director;

/// <summary>Something on an actor that can play a named animation state for a cutscene.</summary>
public interface ICutsceneAnimationTarget
{
    void PlayCutsceneState(string stateName, float crossFadeSeconds);
}

/// <summary>
/// Plays named animation states on the group's actor at keyed times. The actor needs a component
/// implementing <see cref="ICutsceneAnimationTarget"/>; without one the track logs once and does nothing.
/// </summary>
public sealed class ActorAnimationTrack : CutsceneTrack
{
    public readonly record struct Clip(float Time, string State, float CrossFade);

    private readonly List<Clip> _clips = new();
    private int _applied = -1;
    private bool _warned;

    public ActorAnimationTrack(string name = "Animation") : base(name) { }

    public override float End => _clips.Count == 0 ? 0f : _clips[^1].Time;

    public ActorAnimationTrack At(float time, string state, float crossFade = 0.2f)
    {
        RequireNonNegative(time, "Clip time");
        RequireNonNegative(crossFade, "Cross-fade");
        if (_clips.Count > 0 && time < _clips[^1].Time) throw new ArgumentException("Clips must be added in time order.");
        _clips.Add(new Clip(time, state, crossFade));
        return this;
    }

    protected internal override void Begin(Cutscene cutscene) => _applied = -1;

    protected internal override void Evaluate(Cutscene cutscene, float time, float previousTime, bool skipping)
    {
        int current = -1;
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].Time <= time) current = i;
        if (current < 0 || current == _applied) return;
        _applied = current;
        var actor = Group?.Actor;
        var target = actor?.GameObject.GetComponent<ICutsceneAnimationTarget>();
        if (target is null)
        {
            if (!_warned && actor is not null)
            {
                _warned = true;
                cutscene.World.Log.Warn($"Cutscene '{cutscene.Name}': actor '{actor.Name}' cannot play animation states.");
            }
            return;
        }
        // a skip lands on the last state without a fade
        var clip = _clips[current];
        target.PlayCutsceneState(clip.State, skipping ? 0f : clip.CrossFade);
    }
}
