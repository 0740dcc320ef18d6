/*
 * Mirrors the engine's list of voices onto raylib sounds. The constructor decides once whether
 * there is a device; Update then runs once per frame, starting sounds for new voice ids, adjusting
 * the running ones and unloading those whose voice has stopped or gone. Clip sounds are built on
 * demand and kept until Dispose, since the voices' aliases play from their sample data.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Diagnostics;
using Raylib_cs;

namespace Kalvost.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the raylib audio device: one sound per clip (made from its PCM
/// or recipe on first use), aliases per voice, volume, pitch, pause and loops kept in step
/// each frame. Without a device it logs once and stays silent.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>
    /// Keyed by reference: two clip objects get separate sounds even if they compare equal.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Sound> _voices = new();
    private readonly List<long> _ended = new();
    /// <summary>
    /// Ids seen as not stopped in the current Update; refilled on each call and kept as a field to
    /// avoid an allocation per frame.
    /// </summary>
    private readonly HashSet<long> _alive = new();
    /// <summary>
    /// Stays false when the probe or the device fails, which turns Update and Dispose into no-ops.
    /// </summary>
    private readonly bool _ready;

    public AudioOutput(EngineLog log)
    {
        // Probing a machine without sound makes the system libraries print pages of errors; look first.
        if (!LooksLikeSoundExists())
        {
            log.Write("No audio device; running silent.");
            return;
        }
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) log.Write("No audio device; running silent.");
    }

    private static bool LooksLikeSoundExists()
    {
        // Only Linux is probed: a sound device folder, a configured PulseAudio server, or a
        // PulseAudio or PipeWire socket in the runtime directory counts as sound.
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") is not null) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime is not null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Update(World world)
    {
        if (!_ready) return;
        var system = world.GetSystem<AudioSystem>();
        if (system is null) return;
        var listener = system.Listener;
        var ear = listener is not null && listener.GameObject.ActiveInHierarchy ? listener.Transform.Position : Vector3.Zero;
        _alive.Clear();
        var voices = system.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.State == VoiceState.Stopped) continue;
            _alive.Add(v.Id);
            if (!_voices.TryGetValue(v.Id, out var sound))
            {
                // An alias shares the clip's samples but has its own playback state, so one clip
                // can sound in several voices at once.
                sound = Raylib.LoadSoundAlias(ClipSound(v.Clip));
                _voices[v.Id] = sound;
                Raylib.PlaySound(sound);
            }
            float volume = v.EffectiveVolume;
            if (v.SpatialBlend > 0f && listener is not null)
            {
                float d = Vector3.Distance(v.Position, ear);
                // Keeping max at least 0.01 above min prevents a division by zero in the falloff.
                float min = Math.Max(0.01f, v.Source.MinDistance), max = Math.Max(min + 0.01f, v.Source.MaxDistance);
                // Linear falloff: with min 2, max 10 and distance 4 it is 1 - 2/8 = 0.75. A
                // spatial blend of 0.5 then scales the volume by 0.5 + 0.5 * 0.75 = 0.875.
                float fall = d <= min ? 1f : Math.Clamp(1f - (d - min) / (max - min), 0f, 1f);
                volume *= 1f - v.SpatialBlend + v.SpatialBlend * fall;
            }
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, Math.Clamp(v.Pitch, 0.1f, 4f));
            bool playing = Raylib.IsSoundPlaying(sound);
            if (!v.IsAdvancing) { if (playing) Raylib.PauseSound(sound); }
            else if (!playing)
            {
                if (v.Loop) Raylib.PlaySound(sound);
                else Raylib.ResumeSound(sound);
            }
        }
        foreach (var (id, sound) in _voices)
            if (!_alive.Contains(id)) { Raylib.StopSound(sound); Raylib.UnloadSoundAlias(sound); _ended.Add(id); }
        // Removed only after the loop above, so the dictionary is not changed while it is
        // enumerated.
        for (int i = 0; i < _ended.Count; i++) _voices.Remove(_ended[i]);
        _ended.Clear();
    }

    private Sound ClipSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        var data = clip.Data.Span;
        var wave = new Wave
        {
            SampleCount = (uint)clip.Frames,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 32,
            Channels = (uint)clip.Channels,
            Data = Raylib.MemAlloc((uint)(data.Length * sizeof(float))),
        };
        data.CopyTo(new Span<float>(wave.Data, data.Length));
        s = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy by now, so the buffer from MemAlloc can be freed.
        Raylib.UnloadWave(wave);
        _clips[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!_ready) return;
        // Aliases go before the clip sounds whose samples they share, and the device closes last.
        foreach (var s in _voices.Values) Raylib.UnloadSoundAlias(s);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}
