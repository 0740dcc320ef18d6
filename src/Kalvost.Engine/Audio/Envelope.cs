namespace Kalvost.Engine.Audio;

/// <summary>
/// Attack-decay-sustain-release loudness curve of a layer, in seconds (sustain is a level 0..1).
/// The release starts <see cref="Release"/> seconds before the layer ends.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full loudness for the whole layer.</summary>
    public static Envelope Flat => new(0f, 0f, 1f, 0f);

    /// <summary>A struck sound: instant start, falls to silence over <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(float decay) => new(0.002f, decay, 0f, 0f);

    /// <summary>Gain at <paramref name="t"/> seconds into a layer lasting <paramref name="duration"/> seconds.</summary>
    public float GainAt(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float g;
        if (Attack > 0f && t < Attack) g = t / Attack;
        else if (Decay > 0f && t < Attack + Decay) g = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else g = Sustain;
        float releaseStart = duration - Release;
        if (Release > 0f && t > releaseStart) g *= (duration - t) / Release;
        return g;
    }

    internal string? Validate()
    {
        if (!float.IsFinite(Attack) || Attack < 0f || !float.IsFinite(Decay) || Decay < 0f || !float.IsFinite(Release) || Release < 0f)
            return "envelope times must be non-negative numbers";
        if (!float.IsFinite(Sustain) || Sustain < 0f || Sustain > 1f) return "envelope sustain must be in 0..1";
        return null;
    }
}
