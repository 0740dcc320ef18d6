using System.Numerics;

namespace Kalvost.Engine.Audio;

/// <summary>
/// One clip sounding on a source: the source's own clip, or a one-shot. The desktop backend keeps
/// a device sound per <see cref="Id"/>; a voice that leaves <see cref="AudioSystem.Voices"/> is over.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(long id, AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Reuse(id, source, clip, volumeScale, oneShot);
    }

    // One-shots are recycled by the audio system once over, so a fight's sounds allocate nothing.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Source), nameof(Clip))]
    internal void Reuse(long id, AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Id = id;
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = oneShot;
        State = VoiceState.Playing;
        Time = 0f;
    }

    /// <summary>Unique within the world, increasing; a replay of the same clip gets a new id.</summary>
    public long Id { get; private set; }

    public AudioSource Source { get; private set; }

    public AudioClip Clip { get; private set; }

    /// <summary>Extra gain of a one-shot (1 for the source's own clip).</summary>
    public float VolumeScale { get; private set; }

    public bool IsOneShot { get; private set; }

    public VoiceState State { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>One-shots never loop; the source's clip follows the source's loop flag.</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    public float Pitch => Source.Pitch;

    public float SpatialBlend => Source.SpatialBlend;

    /// <summary>World position of the source, for 3D panning and distance fade.</summary>
    public Vector3 Position => Source.IsAttachedToLiveObject ? Source.Transform.Position : Vector3.Zero;

    /// <summary>Gain the backend applies before spatial effects: source volume, one-shot scale, mute, master and group volume.</summary>
    public float EffectiveVolume
    {
        get
        {
            if (Source.Mute) return 0f;
            float master = Source.IgnoreListenerVolume ? 1f : Source.System?.GroupVolume(Source.Group) ?? 1f;
            return Source.Volume * VolumeScale * master;
        }
    }

    /// <summary>Playing and not held by the global pause.</summary>
    public bool IsAdvancing => State == VoiceState.Playing && !(Source.System?.Paused == true && !Source.IgnoreListenerPause);

    /// <summary>Advancing and with a gain above zero: the backend should be producing sound.</summary>
    public bool IsAudible => IsAdvancing && EffectiveVolume > 0f;

    /// <summary>Moves the play position; returns false when a non-looping voice ran past the end.</summary>
    internal bool Advance(float seconds)
    {
        float length = Clip.Length;
        float t = Time + seconds;
        if (t < length)
        {
            Time = t;
            return true;
        }
        if (!Loop || length <= 0f)
        {
            Time = length;
            return false;
        }
        Time = t % length;
        return true;
    }

    public override string ToString() => $"Voice {Id} {Clip.Name} {State} at {Time:0.###} s";
}
