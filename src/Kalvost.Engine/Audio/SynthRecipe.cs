/*
 * Checks and stores a list of layers, then turns them into samples on request. The constructor
 * refuses bad input, so Render and Mix run without checks of their own on the layers. Render
 * allocates a new buffer, lets Mix add each layer into it, and clamps the total last. Oscillator
 * phase and noise state are local to Mix, so renders share only the stored layers.
 */
namespace Kalvost.Engine.Audio;

/// <summary>
/// A sound described as layers of oscillators and noise rather than recorded samples. Renders
/// deterministically: the same recipe at the same rate always gives the same samples.
/// </summary>
public sealed class SynthRecipe
{
    /// <summary>Longest recipe accepted, in seconds.</summary>
    public const float MaxDuration = 600f;

    private readonly SynthLayer[] _layers;

    /// <param name="duration">Length of the clip in seconds; layers past it are cut.</param>
    /// <param name="layers">At least one layer.</param>
    public SynthRecipe(float duration, params SynthLayer[] layers)
    {
        if (!float.IsFinite(duration) || duration <= 0f || duration > MaxDuration)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"A recipe lasts more than 0 and at most {MaxDuration} seconds.");
        ArgumentNullException.ThrowIfNull(layers);
        if (layers.Length == 0) throw new ArgumentException("A recipe needs at least one layer.", nameof(layers));
        // Copying the array keeps a caller from later swapping in a layer that was never
        // validated.
        _layers = new SynthLayer[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = layers[i] ?? throw new ArgumentException($"Layer {i} is null.", nameof(layers));
            var problem = layer.Validate();
            if (problem is not null) throw new ArgumentException($"Layer {i}: {problem}.", nameof(layers));
            _layers[i] = layer;
        }
        Duration = duration;
    }

    public float Duration { get; }

    public IReadOnlyList<SynthLayer> Layers => _layers;

    /// <summary>Mono samples in -1..1 at <paramref name="sampleRate"/>.</summary>
    public float[] Render(int sampleRate)
    {
        // A partial frame rounds up, and there is at least one: 0.25 s at 22050 Hz is 5512.5,
        // giving 5513 frames.
        int frames = Math.Max(1, (int)Math.Ceiling(Duration * sampleRate));
        var data = new float[frames];
        foreach (var layer in _layers) Mix(layer, data, sampleRate);
        // Clamping waits for the full sum because layers may overshoot together, as with the gains
        // 0.9 and 0.7 in SoundPresets.Shot.
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return data;
    }

    private static void Mix(SynthLayer layer, float[] data, int sampleRate)
    {
        int first = (int)(layer.Start * sampleRate);
        int count = (int)(layer.Duration * sampleRate);
        // A layer running past the clip is cut without its release; one starting past the end adds
        // nothing.
        int end = Math.Min(data.Length, first + count);
        double phase = 0;
        // Xorshift would stay at zero forever, so seed 0 becomes 1.
        uint noise = layer.Seed == 0 ? 1u : layer.Seed;
        double ratio = layer.EndFrequency / (double)layer.StartFrequency;
        for (int i = first; i < end; i++)
        {
            float t = (i - first) / (float)sampleRate;
            // Equal times give equal ratios: 900 to 300 Hz passes about 520 Hz halfway, not 600.
            double freq = layer.StartFrequency * Math.Pow(ratio, t / layer.Duration);
            // Phase counts cycles and is accumulated, which keeps the wave continuous while the
            // frequency changes. Dropping whole cycles holds it in 0..1, as the shapes below
            // require.
            phase += freq / sampleRate;
            phase -= Math.Floor(phase);
            float s;
            switch (layer.Waveform)
            {
                case Waveform.Sine: s = (float)Math.Sin(phase * 2 * Math.PI); break;
                case Waveform.Square: s = phase < 0.5 ? 1f : -1f; break;
                case Waveform.Triangle: s = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase); break;
                case Waveform.Saw: s = (float)(2 * phase - 1); break;
                default:
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    s = noise / (float)uint.MaxValue * 2f - 1f;
                    break;
            }
            data[i] += s * layer.Gain * layer.Envelope.GainAt(t, layer.Duration);
        }
    }
}
