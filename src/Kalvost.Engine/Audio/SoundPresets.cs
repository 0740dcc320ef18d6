/*
 * Builds clips from hard-coded synthesis layers: a method fills SynthLayer values, wraps them in a
 * SynthRecipe and hands that to AudioClip.FromRecipe under the caller's name. The recipe sums its
 * layers, so noise can supply the crack or breath of a sound and a swept tone its body. Nothing is
 * kept between calls, and seeds come from constants, arguments or loop counters, so equal
 * arguments describe equal sounds. The SynthRecipe constructor checks each layer, so an
 * out-of-range edit throws when the preset is called. The short effects decay to zero, while
 * MusicLoop holds its pad and bass at a sustain level and fades them by release.
 */
namespace Kalvost.Engine.Audio;

/// <summary>Ready-made synthesised clips for common game sounds, so content needs no recorded files.</summary>
public static class SoundPresets
{
    /// <summary>A blade through air: a falling band of noise with a soft whistle; a heavy swing is longer and lower.</summary>
    public static AudioClip Swing(string name = "swing", bool heavy = false)
    {
        // Envelope times are fractions of this length, so both swings keep one shape. The noise's
        // 0.2 and 0.8 fill its layer (light: 0.05 s up, 0.2 s down), and the sine's 0.16 and 0.72
        // add up to its 0.88. Each layer thus reaches silence as it ends; a longer decay would be
        // cut off with a click.
        float len = heavy ? 0.38f : 0.25f;
        // Scales only the sine sweep: 900 to 300 Hz when light, 540 to 180 Hz when heavy. Noise
        // ignores frequency.
        float pitch = heavy ? 0.6f : 1f;
        return AudioClip.FromRecipe(name, new SynthRecipe(len,
            new SynthLayer { Waveform = Waveform.Noise, Duration = len, Gain = heavy ? 0.45f : 0.35f, Envelope = new Envelope(len * 0.2f, len * 0.8f, 0f, 0f), Seed = heavy ? 13u : 11u },
            new SynthLayer { Waveform = Waveform.Sine, StartFrequency = 900f * pitch, EndFrequency = 300f * pitch, Duration = len * 0.88f, Gain = 0.2f, Envelope = new Envelope(len * 0.16f, len * 0.72f, 0f, 0f) }));
    }

    /// <summary>A heartbeat: two low thumps, the second softer (lub-dub).</summary>
    public static AudioClip Heartbeat(string name = "heartbeat") => AudioClip.FromRecipe(name, new SynthRecipe(0.45f,
        new SynthLayer { Waveform = Waveform.Sine, StartFrequency = 70f, EndFrequency = 45f, Duration = 0.14f, Gain = 0.9f, Envelope = new Envelope(0.01f, 0.13f, 0f, 0f) },
        new SynthLayer { Waveform = Waveform.Sine, StartFrequency = 60f, EndFrequency = 40f, Start = 0.2f, Duration = 0.16f, Gain = 0.65f, Envelope = new Envelope(0.01f, 0.15f, 0f, 0f) }));

    /// <summary>A kill confirmation: a short bright rising two-note chime over a tick.</summary>
    public static AudioClip KillConfirm(string name = "kill") => AudioClip.FromRecipe(name, new SynthRecipe(0.3f,
        new SynthLayer { Waveform = Waveform.Noise, Duration = 0.02f, Gain = 0.3f, Envelope = Envelope.Percussive(0.02f), Seed = 57 },
        new SynthLayer { Waveform = Waveform.Triangle, StartFrequency = 880f, EndFrequency = 880f, Duration = 0.09f, Gain = 0.35f, Envelope = new Envelope(0.005f, 0.08f, 0f, 0f) },
        new SynthLayer { Waveform = Waveform.Triangle, StartFrequency = 1318.5f, EndFrequency = 1318.5f, Start = 0.08f, Duration = 0.22f, Gain = 0.35f, Envelope = new Envelope(0.005f, 0.21f, 0f, 0f) }));

    /// <summary>A body blow: low thump and a short crack.</summary>
    public static AudioClip Hit(string name = "hit") => AudioClip.FromRecipe(name, new SynthRecipe(0.2f,
        new SynthLayer { Waveform = Waveform.Sine, StartFrequency = 140f, EndFrequency = 50f, Duration = 0.2f, Gain = 0.8f, Envelope = Envelope.Percussive(0.18f) },
        new SynthLayer { Waveform = Waveform.Noise, Duration = 0.05f, Gain = 0.5f, Envelope = Envelope.Percussive(0.05f), Seed = 23 }));

    /// <summary>A gunshot: loud noise burst over a falling boom.</summary>
    public static AudioClip Shot(string name = "shot") => AudioClip.FromRecipe(name, new SynthRecipe(0.45f,
        new SynthLayer { Waveform = Waveform.Noise, Duration = 0.3f, Gain = 0.9f, Envelope = Envelope.Percussive(0.3f), Seed = 37 },
        new SynthLayer { Waveform = Waveform.Sine, StartFrequency = 120f, EndFrequency = 40f, Duration = 0.45f, Gain = 0.7f, Envelope = Envelope.Percussive(0.4f) }));

    /// <summary>A step on hard ground.</summary>
    public static AudioClip Footstep(string name = "footstep", uint variation = 0) => AudioClip.FromRecipe(name, new SynthRecipe(0.12f,
        new SynthLayer { Waveform = Waveform.Noise, Duration = 0.08f, Gain = 0.3f, Envelope = Envelope.Percussive(0.07f), Seed = 41 + variation },
        new SynthLayer { Waveform = Waveform.Sine, StartFrequency = 90f + variation % 4 * 6f, EndFrequency = 60f, Duration = 0.12f, Gain = 0.4f, Envelope = Envelope.Percussive(0.1f) }));

    /// <summary>A user-interface click.</summary>
    public static AudioClip Click(string name = "click") => AudioClip.FromRecipe(name, new SynthRecipe(0.03f,
        new SynthLayer { Waveform = Waveform.Square, StartFrequency = 2000f, EndFrequency = 1500f, Duration = 0.03f, Gain = 0.25f, Envelope = Envelope.Percussive(0.03f) }));

    /// <summary>A looping four-bar phrase (bass, pad and hats) lasting 16 beats at <paramref name="beatsPerMinute"/>.</summary>
    public static AudioClip MusicLoop(string name = "music", float beatsPerMinute = 100f)
    {
        // NaN compares false with both bounds, so it needs the IsFinite test. The limits give
        // loops of 32 s down to 3.2 s, well under SynthRecipe.MaxDuration.
        if (!float.IsFinite(beatsPerMinute) || beatsPerMinute < 30f || beatsPerMinute > 300f)
            throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "Tempo must be 30..300 beats per minute.");
        float beat = 60f / beatsPerMinute;
        // Hz, one entry per bar in both tables; adding bars to the loop below means extending
        // both.
        float[] bass = { 55f, 55f, 65.41f, 49f };
        float[] pad = { 220f, 261.63f, 196f, 246.94f };
        var layers = new List<SynthLayer>();
        for (int bar = 0; bar < 4; bar++)
        {
            float barStart = bar * 4 * beat;
            // The pad fills its bar exactly, and its release brings it to zero at the bar line, so
            // neither a pitch change nor the loop's seam clicks.
            layers.Add(new SynthLayer { Waveform = Waveform.Triangle, StartFrequency = pad[bar], EndFrequency = pad[bar], Start = barStart, Duration = 4 * beat, Gain = 0.15f, Envelope = new Envelope(0.3f, 0.5f, 0.7f, 0.3f) });
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + b * beat;
                // Sounding for 0.9 of a beat leaves a gap that separates repeated notes: at 100
                // beats per minute, 0.54 s of tone and 0.06 s of rest.
                layers.Add(new SynthLayer { Waveform = Waveform.Saw, StartFrequency = bass[bar], EndFrequency = bass[bar], Start = t, Duration = beat * 0.9f, Gain = 0.25f, Envelope = new Envelope(0.01f, 0.2f, 0.5f, 0.05f) });
                // The hat falls halfway between beats. Seeds run from 101 to 116, one per hat,
                // because a shared seed would repeat the identical burst.
                layers.Add(new SynthLayer { Waveform = Waveform.Noise, Start = t + beat / 2, Duration = 0.05f, Gain = 0.1f, Envelope = Envelope.Percussive(0.05f), Seed = (uint)(101 + bar * 4 + b) });
            }
        }
        return AudioClip.FromRecipe(name, new SynthRecipe(16 * beat, layers.ToArray()));
    }
}
