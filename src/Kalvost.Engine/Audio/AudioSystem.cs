namespace Kalvost.Engine.Audio;

/// <summary>
/// The world's audio state: the global pause and master volume, the listener, and every voice
/// currently playing or paused. The desktop backend reads <see cref="Voices"/> after each frame;
/// tests read it directly. Voices advance in real time (audio keeps playing when the time scale
/// is 0; the game pauses sources itself) scaled by their source's pitch, and stand still while
/// <see cref="Paused"/> is set unless their source ignores the global pause.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    public override int Order => SystemOrder.Audio;

    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly Stack<AudioVoice> _spareOneShots = new();
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private float _volume = 1f;
    private float _music = 1f;
    private float _effects = 1f;
    private long _nextVoiceId;
    private int _maxVoices = 128;

    /// <summary>Global pause: every voice holds its position (the backend silences them).</summary>
    public bool Paused { get; set; }

    /// <summary>Master volume 0..1 applied to every source that does not ignore it.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Volume 0..1 of the sources in <see cref="AudioGroup.Music"/>, under the master volume.</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _music;
    }

    /// <summary>Volume 0..1 of the sources in <see cref="AudioGroup.Effects"/>, under the master volume.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _effects;
    }

    /// <summary>Master volume times the group's volume.</summary>
    public float GroupVolume(AudioGroup group) => _volume * (group == AudioGroup.Music ? _music : _effects);

    /// <summary>Voices playing or paused, in start order.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The listener in use, or null when the scene has none (sounds are then heard unpanned).</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Voices started since the world began (one-shots included).</summary>
    public long VoicesStarted => _nextVoiceId;

    /// <summary>Number of voices of <paramref name="clip"/> currently playing or paused.</summary>
    public int CountVoices(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Clip == clip) n++;
        return n;
    }

    /// <summary>Makes a clip findable by its name (cutscene cues, content that names sounds); a later clip of the same name replaces it.</summary>
    public void AddClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    /// <summary>The clip added under this name, or null (logged once per name).</summary>
    public AudioClip? GetClip(string name)
    {
        if (name is not null && _clips.TryGetValue(name, out var clip)) return clip;
        World.Log.WriteOnce($"audio.clip.{name}", $"No audio clip named '{name}'.");
        return null;
    }

    protected internal override void BeginFrame() => Advance(World.Time.UnscaledDeltaTime);

    /// <summary>Moves every advancing voice on by <paramref name="realSeconds"/> times its pitch; finished voices stop.</summary>
    internal void Advance(float realSeconds)
    {
        if (!(realSeconds > 0f)) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.IsAdvancing) continue;
            if (v.Advance(realSeconds * v.Pitch)) continue;
            v.State = VoiceState.Stopped;
            _voices.RemoveAt(i);
            v.Source.OnVoiceEnded(v);
            Recycle(v);
        }
    }

    /// <summary>Most voices at once; starting another ends the oldest one-shot (or the oldest voice).</summary>
    public int MaxVoices
    {
        get => _maxVoices;
        set => _maxVoices = Math.Max(1, value);
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, float startTime)
    {
        if (_voices.Count >= _maxVoices) Evict();
        AudioVoice v;
        if (oneShot && _spareOneShots.TryPop(out var spare))
        {
            spare.Reuse(++_nextVoiceId, source, clip, volumeScale, oneShot);
            v = spare;
        }
        else v = new AudioVoice(++_nextVoiceId, source, clip, volumeScale, oneShot);
        v.Time = startTime;
        _voices.Add(v);
        return v;
    }

    private void Evict()
    {
        int victim = 0;
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].IsOneShot) { victim = i; break; }
        var v = _voices[victim];
        v.State = VoiceState.Stopped;
        _voices.RemoveAt(victim);
        v.Source.OnVoiceEnded(v);
        Recycle(v);
    }

    // Only one-shots: a source's own voice is handed out (AudioSource.Voice) and may be held after it ends.
    private void Recycle(AudioVoice v)
    {
        if (v.IsOneShot && _spareOneShots.Count < _maxVoices) _spareOneShots.Push(v);
    }

    internal void End(AudioVoice voice)
    {
        if (voice.State == VoiceState.Stopped) return;
        voice.State = VoiceState.Stopped;
        _voices.Remove(voice);
        Recycle(voice);
    }

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        if (_listeners.Count > 1) World.Log.WriteOnce("audio.listeners", $"There are {_listeners.Count} audio listeners in the scene; using the one on '{listener.GameObject.Name}'.");
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);
}
