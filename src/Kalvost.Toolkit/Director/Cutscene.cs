/*
 * Runs a timeline of tracks, loose or grouped under an actor, as a small state machine. Play
 * resets the clock, fixes the length, calls Begin on the runnable tracks and evaluates time 0;
 * Update then advances the clock until ReachEnd holds or stops. Skip makes a single evaluation at
 * the end time instead. Evaluations go through EvaluateOne, which leaves out groups without a live
 * actor.
 */
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Director;

/// <summary>
/// An authored cutscene: tracks on a timeline, played on game time (so pausing the game pauses it)
/// unless <see cref="UseRealTime"/>. <see cref="Skip"/> jumps to the end and applies every track's
/// final state, firing signals not yet fired.
/// </summary>
public sealed class Cutscene : Behaviour
{
    private readonly List<CutsceneTrack> _tracks = new();
    private readonly List<ActorTrackGroup> _groups = new();
    private readonly HashSet<ActorTrackGroup> _warnedGroups = new();
    private float _time;
    /// <summary>
    /// Handed to tracks as their previous time; -1 marks a run with no evaluation yet.
    /// </summary>
    private float _lastEvaluated = -1f;
    private float? _duration;
    /// <summary>
    /// Taken from Duration as Play starts, so a track added or a Duration set during the run does
    /// not move the end until the next start.
    /// </summary>
    private float _playDuration;

    public CutsceneWrapMode WrapMode = CutsceneWrapMode.Hold;
    public bool UseRealTime;
    public bool PlayOnAwake;

    public CutsceneState State { get; private set; }

    public bool IsPlaying => State is CutsceneState.Playing or CutsceneState.Holding;

    /// <summary>Current time in seconds.</summary>
    public float CurrentTime => _time;

    /// <summary>Set explicitly, or the latest end of any track.</summary>
    public float Duration
    {
        get
        {
            // An explicit length wins even when shorter than the tracks; keys beyond it are not
            // reached, by Skip either.
            if (_duration is { } d) return d;
            float end = 0f;
            foreach (var t in _tracks) end = MathF.Max(end, t.End);
            foreach (var g in _groups)
                foreach (var t in g.Tracks) end = MathF.Max(end, t.End);
            return end;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentException($"Cutscene duration must be 0 or more (got {value}).");
            _duration = value;
        }
    }

    public IReadOnlyList<ActorTrackGroup> Groups => _groups;

    public event Action<Cutscene>? Played;
    public event Action<Cutscene>? Stopped;
    public event Action<Cutscene>? Finished;

    public T AddTrack<T>(T track) where T : CutsceneTrack
    {
        _tracks.Add(track);
        return track;
    }

    public ActorTrackGroup AddGroup(string name)
    {
        var g = new ActorTrackGroup(name);
        _groups.Add(g);
        return g;
    }

    public ActorTrackGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    private IEnumerable<CutsceneTrack> AllTracks()
    {
        foreach (var t in _tracks) yield return t;
        foreach (var g in _groups)
            foreach (var t in g.Tracks) yield return t;
    }

    protected override void Start()
    {
        if (PlayOnAwake && State == CutsceneState.Stopped) Play();
    }

    /// <summary>Starts from the beginning, or resumes when paused.</summary>
    public void Play()
    {
        // Resuming leaves the clock and the tracks' progress alone, while Holding falls through
        // and starts over.
        if (State == CutsceneState.Paused) { State = CutsceneState.Playing; return; }
        if (State == CutsceneState.Playing) return;
        _time = 0f;
        _lastEvaluated = -1f;
        _playDuration = Duration;
        _warnedGroups.Clear();
        foreach (var t in AllTracks())
            if (Runnable(t)) t.Begin(this);
        State = CutsceneState.Playing;
        // Cues and signals at time 0 fire inside this call, before Played is raised.
        EvaluateAll(0f, skipping: false);
        Played?.Invoke(this);
    }

    public void Pause()
    {
        if (State == CutsceneState.Playing) State = CutsceneState.Paused;
    }

    /// <summary>Stops where it is; the applied state stays.</summary>
    public void Stop()
    {
        if (State == CutsceneState.Stopped) return;
        // Set before the callbacks, so a handler that calls Stop again returns at the check above.
        State = CutsceneState.Stopped;
        foreach (var t in AllTracks())
            if (Runnable(t)) t.Stopped(this);
        Stopped?.Invoke(this);
    }

    /// <summary>Jumps to the end and applies every track's final state (also from before the first frame or a stop).</summary>
    public void Skip()
    {
        // A run stopped at 3 of 10 seconds gets past this check and is started over.
        if (State == CutsceneState.Stopped && _lastEvaluated >= _playDuration && _lastEvaluated >= 0f) return; // already at the end
        // Play calls Begin and evaluates time 0 unskipped, so signals fired in an earlier run fire
        // again.
        if (State == CutsceneState.Stopped) Play();
        _time = _playDuration;
        EvaluateAll(_time, skipping: true);
        ReachEnd();
    }

    protected override void Update()
    {
        if (State != CutsceneState.Playing) return;
        float dt = UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        // Clamped so that the last evaluation lands on the end: 9.98 + 0.05 with a length of 10
        // gives 10.
        _time = MathF.Min(_time + dt, _playDuration);
        EvaluateAll(_time, skipping: false);
        if (_time >= _playDuration) ReachEnd();
    }

    private void ReachEnd()
    {
        // Raised before the wrap mode is applied, so with None the Finished handlers run ahead of
        // the Stopped ones.
        Finished?.Invoke(this);
        if (WrapMode == CutsceneWrapMode.Hold) State = CutsceneState.Holding;
        else Stop();
    }

    private void EvaluateAll(float time, bool skipping)
    {
        float previous = _lastEvaluated;
        _lastEvaluated = time;
        // Indexed loops keep working when a signal handler adds a track during evaluation; foreach
        // would throw once the list changed.
        for (int i = 0; i < _tracks.Count; i++) EvaluateOne(_tracks[i], time, previous, skipping);
        for (int g = 0; g < _groups.Count; g++)
        {
            var tracks = _groups[g].Tracks;
            for (int i = 0; i < tracks.Count; i++) EvaluateOne(tracks[i], time, previous, skipping);
        }
    }

    private void EvaluateOne(CutsceneTrack t, float time, float previous, bool skipping)
    {
        if (!Runnable(t)) return;
        // A failing track loses only its own evaluation: the exception is logged and the remaining
        // tracks still run.
        try { t.Evaluate(this, time, previous, skipping); }
        catch (Exception ex) { World.Log.Warn($"Cutscene '{Name}': track '{t.Name}' failed: {ex.Message}"); }
    }

    private bool Runnable(CutsceneTrack t)
    {
        if (t.Group is null || t.Group.HasLiveActor) return true;
        // Add returns false for a group already in the set, which limits the warning to one per
        // run, as Play clears the set.
        if (_warnedGroups.Add(t.Group))
            World.Log.Warn($"Cutscene '{Name}': track group '{t.Group.Name}' has no actor bound; its tracks are skipped.");
        return false;
    }
}
