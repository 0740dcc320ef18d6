/*
 * Steps through a time-ordered cue list with one index, which Begin resets and Evaluate moves past
 * each cue that has come due. At rejects out-of-order times because the scan stops at the first
 * cue still ahead.
 */
namespace Kalvost.Toolkit.Director;

/// <summary>Plays named sounds at keyed times through a callback the scene supplies (skips play nothing).</summary>
public sealed class AudioTrack : CutsceneTrack
{
    public readonly record struct Cue(float Time, string Clip, float Volume);

    private readonly List<Cue> _cues = new();
    private int _next;

    public AudioTrack(string name = "Audio") : base(name) { }

    public Action<string, float>? PlaySound { get; set; }

    public override float End => _cues.Count == 0 ? 0f : _cues[^1].Time;

    public AudioTrack At(float time, string clip, float volume = 1f)
    {
        RequireNonNegative(time, "Cue time");
        if (_cues.Count > 0 && time < _cues[^1].Time) throw new ArgumentException("Cues must be added in time order.");
        _cues.Add(new Cue(time, clip, volume));
        return this;
    }

    protected internal override void Begin(Cutscene cutscene) => _next = 0;

    protected internal override void Evaluate(Cutscene cutscene, float time, float previousTime, bool skipping)
    {
        while (_next < _cues.Count && _cues[_next].Time <= time)
        {
            var cue = _cues[_next++];
            // The index has already moved on, so a cue that is skipped or whose callback throws is
            // not tried again in this run.
            if (!skipping) PlaySound?.Invoke(cue.Clip, cue.Volume);
        }
    }
}
