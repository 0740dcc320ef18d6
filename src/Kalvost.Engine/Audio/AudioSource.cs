using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Audio;

/// <summary>
/// Plays clips from an object: its own clip (<see cref="Play"/>, with loop, pause and a play position)
/// and any number of overlapping one-shots (<see cref="PlayOneShot"/>). Disabling the source or its
/// object stops everything it plays; with <see cref="PlayOnAwake"/> enabling it starts its clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _startTime;
    private AudioVoice? _main;
    private bool _reportedNoClip;
    // Not readonly: the cloner shares readonly fields, and a copy must not share its voices.
    private List<AudioVoice> _voices = new();

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed and pitch factor, 0..3 (1 is normal).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : _pitch;
    }

    public bool Loop { get; set; }

    /// <summary>Start the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 = heard the same everywhere (2D), 1 = fully positioned in the world (3D).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _spatialBlend;
    }

    /// <summary>Distance within which a 3D sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) && value >= 0f ? value : _minDistance;
    }

    /// <summary>Distance beyond which a 3D sound no longer gets quieter.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) && value > 0f ? value : _maxDistance;
    }

    /// <summary>Silences the source without stopping it (positions keep advancing).</summary>
    public bool Mute { get; set; }

    /// <summary>Keep playing through the global pause (for menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Not scaled by the master volume.</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>The mixer group whose volume scales this source (themes play in Music).</summary>
    public AudioGroup Group { get; set; }

    /// <summary>True while the clip or any one-shot of this source is playing (paused voices do not count).</summary>
    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < _voices.Count; i++)
                if (_voices[i].State == VoiceState.Playing) return true;
            return false;
        }
    }

    /// <summary>True while the source's own clip is paused.</summary>
    public bool IsPaused => _main is { State: VoiceState.Paused };

    /// <summary>
    /// Play position of the source's clip in seconds. Setting it while stopped sets where the next
    /// <see cref="Play"/> starts.
    /// </summary>
    public float PlaybackTime
    {
        get => _main?.Time ?? _startTime;
        set
        {
            if (!float.IsFinite(value)) return;
            float length = (_main?.Clip ?? Clip)?.Length ?? 0f;
            float t = length > 0f ? Math.Clamp(value, 0f, Math.Max(0f, length - 1e-6f)) : 0f;
            if (_main is not null) _main.Time = t;
            else _startTime = t;
        }
    }

    /// <summary>The voice of the source's clip while it plays or is paused.</summary>
    public AudioVoice? Voice => _main;

    /// <summary>Every voice of this source (clip and one-shots), oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    internal AudioSystem? System { get; private set; }

    internal bool IsAttachedToLiveObject => IsAttached && !GameObject.IsDestroyed;

    /// <summary>Starts the clip from the beginning (or from a position set while stopped), cutting the previous play of it.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (Clip is null)
        {
            World.Log.WriteOnce($"audio.noclip.{GameObject.Name}", $"AudioSource on '{GameObject.Name}' has no clip to play.");
            return;
        }
        EndMain();
        _main = System!.Start(this, Clip, 1f, oneShot: false, _startTime);
        _startTime = 0f;
        _voices.Add(_main);
    }

    /// <summary>
    /// Plays a clip once over whatever the source is playing; it does not cut or get cut. Dropped
    /// while the global pause is on, unless the source ignores it.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (clip is null)
        {
            // told once per source, and without building the line again on every later call
            if (!_reportedNoClip) World.Log.WriteOnce($"audio.nullshot.{GameObject.Name}", $"PlayOneShot on '{GameObject.Name}' was called with no clip.");
            _reportedNoClip = true;
            return;
        }
        // A one-shot held by the global pause would sound late, all at once, when the pause ends.
        if (System!.Paused && !IgnoreListenerPause) return;
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        _voices.Add(System.Start(this, clip, scale, oneShot: true, 0f));
    }

    /// <summary>Stops the clip and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) System?.End(_voices[i]);
        _voices.Clear();
        _main = null;
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].State == VoiceState.Playing) _voices[i].State = VoiceState.Paused;
    }

    /// <summary>Continues what <see cref="Pause"/> held; does nothing to a stopped source.</summary>
    public void UnPause()
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].State == VoiceState.Paused) _voices[i].State = VoiceState.Playing;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled && System is not null) return true;
        string name = IsAttached ? GameObject.Name : "?";
        World.Log.WriteOnce($"audio.disabled.{name}", $"Can not {what} a disabled audio source on '{name}'.");
        return false;
    }

    private void EndMain()
    {
        if (_main is null) return;
        System?.End(_main);
        _voices.Remove(_main);
        _main = null;
    }

    internal void OnVoiceEnded(AudioVoice voice)
    {
        _voices.Remove(voice);
        if (_main == voice) _main = null;
    }

    protected internal override void OnEnable()
    {
        System = World.GetOrAddSystem<AudioSystem>();
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        System = null;
    }

    protected internal override void OnCloned(Component source)
    {
        _voices = new List<AudioVoice>();
        _main = null;
        System = null;
    }
}
