using System.Runtime.CompilerServices;

namespace Kalvost.Engine.Audio;

/// <summary>
/// Renders a <see cref="MusicTheme"/> into looping clips. Every note is written modulo the loop's
/// length, so a note sounding across the end carries on at the start: the last sample joins the
/// first as smoothly as any two samples inside the loop.
/// </summary>
public static class ThemeSynth
{
    public const int SampleRate = 32000;
    private const int TableSize = 4096;
    private static readonly float[] s_sine = MakeSine();

    /// <summary>The calm layer: pad chords, bass, the tune and a soft shaker.</summary>
    public static AudioClip RenderBase(MusicTheme theme) => AudioClip.FromPcm(theme.Name + ".base", Base(theme), 1, SampleRate);

    /// <summary>The combat layer: drums and a driving bass, the same length as the base.</summary>
    public static AudioClip RenderCombat(MusicTheme theme) => AudioClip.FromPcm(theme.Name + ".combat", Combat(theme), 1, SampleRate);

    /// <summary>Samples of one loop of the base layer.</summary>
    public static float[] Base(MusicTheme theme)
    {
        var buf = NewLoop(theme, out double beat);
        int bars = theme.Chords.Length;
        uint rng = theme.Seed * 2654435761u | 1u;
        for (int bar = 0; bar < bars; bar++)
        {
            int degree = theme.Chords[bar];
            double barStart = bar * 4 * beat;
            // pad: the triad an octave above the bass, swelling in and ringing into the next bar
            for (int k = 0; k < 3; k++)
            {
                float f = Freq(theme, degree + 2 * k, 12);
                Note(buf, barStart, 4 * beat + 0.6, f, 0.055f, attack: 0.5, release: 0.8, harmonics: 0.25f);
                Note(buf, barStart, 4 * beat + 0.6, f * 1.004f, 0.035f, attack: 0.7, release: 0.8, harmonics: 0f);
            }
            // bass: the chord's root on beats 1 and 3
            for (int b = 0; b < 4; b += 2)
                Note(buf, barStart + b * beat, 2 * beat * 0.95, Freq(theme, degree, 0), 0.2f, attack: 0.01, release: 0.25, harmonics: 0.3f);
            // the tune: a rhythm from the seed, notes from the chord and its neighbours
            int pattern = (int)(Next(ref rng) % (uint)Rhythms.Length);
            var rhythm = Rhythms[pattern];
            double t = 0;
            for (int i = 0; i < rhythm.Length; i++)
            {
                double len = rhythm[i] * beat;
                uint roll = Next(ref rng) % 8u;
                if (roll != 0) // now and then a rest
                {
                    int step = (int)(Next(ref rng) % 5u);
                    int tone = degree + (step switch { 0 => 0, 1 => 2, 2 => 4, 3 => 1, _ => 7 });
                    Note(buf, barStart + t * 1.0, len * 0.9, Freq(theme, tone, 24), 0.09f, attack: 0.015, release: 0.18, harmonics: 0.15f + 0.6f * theme.Brightness);
                }
                t += len;
            }
            // a shaker on the off-beats, barely there
            for (int b = 0; b < 4; b++) Noise(buf, barStart + (b + 0.5) * beat, 0.05, 0.025f, ref rng, highPass: true);
        }
        Normalise(buf, 0.55f);
        return buf;
    }

    /// <summary>Samples of one loop of the combat layer.</summary>
    public static float[] Combat(MusicTheme theme)
    {
        var buf = NewLoop(theme, out double beat);
        int bars = theme.Chords.Length;
        uint rng = theme.Seed * 747796405u | 1u;
        for (int bar = 0; bar < bars; bar++)
        {
            int degree = theme.Chords[bar];
            double barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                double at = barStart + b * beat;
                Kick(buf, at);
                if (b % 2 == 1) { Noise(buf, at, 0.14, 0.22f, ref rng, highPass: false); Note(buf, at, 0.1, 190f, 0.12f, attack: 0.001, release: 0.09, harmonics: 0f); }
                for (int h = 0; h < 2; h++) Noise(buf, at + h * beat / 2, 0.035, 0.07f, ref rng, highPass: true);
                // the driving bass: eighths on the chord's root, the second an octave up
                Note(buf, at, beat * 0.45, Freq(theme, degree, 0), 0.13f, attack: 0.005, release: 0.05, harmonics: 0.8f);
                Note(buf, at + beat / 2, beat * 0.45, Freq(theme, degree, 12), 0.09f, attack: 0.005, release: 0.05, harmonics: 0.8f);
            }
            // toms roll into the loop's start on the last beat
            if (bar == bars - 1)
                for (int s = 0; s < 4; s++) Note(buf, barStart + 3 * beat + s * beat / 4, beat / 4, 150f - s * 22f, 0.18f, attack: 0.002, release: 0.12, harmonics: 0f);
        }
        Normalise(buf, 0.5f);
        return buf;
    }

    // note lengths in beats, each summing to 4
    private static readonly double[][] Rhythms =
    [
        [1, 1, 1, 1],
        [1.5, 0.5, 1, 1],
        [2, 1, 1],
        [0.5, 0.5, 1, 2],
        [1, 0.5, 0.5, 2],
        [3, 1],
    ];

    private static float[] NewLoop(MusicTheme theme, out double beatSeconds)
    {
        if (theme.Validate() is { } problem) throw new ArgumentException($"Theme '{theme.Name}': {problem}.", nameof(theme));
        beatSeconds = 60.0 / theme.BeatsPerMinute;
        return new float[(int)Math.Round(theme.Chords.Length * 4 * beatSeconds * SampleRate)];
    }

    private static float Freq(MusicTheme theme, int degree, int octaveOffset)
    {
        int octave = Math.DivRem(degree, 7, out int step);
        if (step < 0) { step += 7; octave--; }
        int midi = theme.Tonic + octaveOffset + octave * 12 + theme.Mode[step];
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    // compiled optimised at once: the menu's theme renders before the first frame, too early for tiering
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Note(float[] buf, double start, double length, float freq, float gain, double attack, double release, float harmonics)
    {
        int n = buf.Length;
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)(length * SampleRate);
        int att = Math.Max(1, (int)(attack * SampleRate));
        int rel = Math.Max(1, (int)(Math.Min(release, length) * SampleRate));
        double inc = freq * TableSize / (double)SampleRate;
        double phase = 0;
        var table = s_sine;
        for (int i = 0; i < count; i++)
        {
            float env = i < att ? i / (float)att : 1f;
            int left = count - i;
            if (left < rel) env *= left / (float)rel;
            int p = (int)phase;
            float s = table[p & (TableSize - 1)];
            if (harmonics > 0f) s += harmonics * (0.5f * table[(p * 2) & (TableSize - 1)] + 0.25f * table[(p * 3) & (TableSize - 1)]);
            buf[(first + i) % n] += s * env * gain;
            phase += inc;
            if (phase >= TableSize) phase -= TableSize;
        }
    }

    // compiled optimised at once: the menu's theme renders before the first frame, too early for tiering
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Kick(float[] buf, double start)
    {
        int n = buf.Length;
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)(0.2 * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)count;
            float freq = 45f + 80f * (1f - t) * (1f - t);
            phase += freq * TableSize / (double)SampleRate;
            float env = (1f - t) * (1f - t) * MathF.Min(1f, i / 40f);
            buf[(first + i) % n] += s_sine[(int)phase & (TableSize - 1)] * env * 0.55f;
        }
    }

    // compiled optimised at once: the menu's theme renders before the first frame, too early for tiering
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Noise(float[] buf, double start, double length, float gain, ref uint rng, bool highPass)
    {
        int n = buf.Length;
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)(length * SampleRate);
        float prev = 0f;
        for (int i = 0; i < count; i++)
        {
            float s = Next(ref rng) / (float)uint.MaxValue * 2f - 1f;
            float v = highPass ? (s - prev) * 0.5f : s;
            prev = s;
            float t = i / (float)count;
            float env = (1f - t) * (1f - t) * MathF.Min(1f, i / 20f);
            buf[(first + i) % n] += v * env * gain;
        }
    }

    private static void Normalise(float[] buf, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    private static uint Next(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s;
    }

    private static float[] MakeSine()
    {
        var t = new float[TableSize];
        for (int i = 0; i < TableSize; i++) t[i] = MathF.Sin(i * 2f * MathF.PI / TableSize);
        return t;
    }
}
