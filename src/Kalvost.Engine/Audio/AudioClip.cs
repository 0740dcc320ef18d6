namespace Kalvost.Engine.Audio;

/// <summary>
/// A sound: interleaved PCM samples, or a synthesis recipe rendered on first use. Immutable once
/// made, so one clip can play on many sources at once.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;
    public const int MaxChannels = 8;

    private readonly object _renderLock = new();
    private float[]? _data;

    private AudioClip(string name, int channels, int sampleRate, int frames, float[]? data, SynthRecipe? recipe)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        _data = data;
        Recipe = recipe;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>The recipe of a synthesised clip, or null for recorded samples.</summary>
    public SynthRecipe? Recipe { get; }

    /// <summary>A clip of interleaved samples in -1..1 (copied). Throws on bad layout or non-finite samples.</summary>
    public static AudioClip FromPcm(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate = DefaultSampleRate)
    {
        CheckHeader(name, channels, sampleRate);
        if (interleaved.Length == 0) throw new ArgumentException($"Clip '{name}' has no samples.", nameof(interleaved));
        if (interleaved.Length % channels != 0) throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not divide into {channels} channels.", nameof(interleaved));
        var data = interleaved.ToArray();
        for (int i = 0; i < data.Length; i++)
        {
            if (!float.IsFinite(data[i])) throw new ArgumentException($"Clip '{name}': sample {i} is not a finite number.", nameof(interleaved));
            data[i] = Math.Clamp(data[i], -1f, 1f);
        }
        return new AudioClip(name, channels, sampleRate, data.Length / channels, data, null);
    }

    /// <summary>A mono clip synthesised from a recipe; samples are rendered on the first <see cref="GetData"/>.</summary>
    public static AudioClip FromRecipe(string name, SynthRecipe recipe, int sampleRate = DefaultSampleRate)
    {
        CheckHeader(name, 1, sampleRate);
        ArgumentNullException.ThrowIfNull(recipe);
        int frames = Math.Max(1, (int)Math.Ceiling(recipe.Duration * sampleRate));
        return new AudioClip(name, 1, sampleRate, frames, null, recipe);
    }

    /// <summary>
    /// Copies interleaved samples from frame <paramref name="offsetFrames"/> into <paramref name="destination"/>;
    /// returns the number of samples written (fewer at the end of the clip).
    /// </summary>
    public int GetData(Span<float> destination, int offsetFrames)
    {
        var data = Samples();
        if (offsetFrames < 0 || offsetFrames >= Frames) return 0;
        int start = offsetFrames * Channels;
        int n = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(destination);
        return n;
    }

    /// <summary>Whole-clip samples (rendered once for recipes; the backend may hold on to the array but must not change it).</summary>
    public ReadOnlyMemory<float> Data => Samples();

    private float[] Samples()
    {
        var data = Volatile.Read(ref _data);
        if (data is not null) return data;
        lock (_renderLock)
        {
            _data ??= Recipe!.Render(SampleRate);
            return _data;
        }
    }

    private static void CheckHeader(string name, int channels, int sampleRate)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (channels < 1 || channels > MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': channels must be 1..{MaxChannels}.");
        if (sampleRate < 1000 || sampleRate > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': sample rate must be 1000..384000 Hz.");
    }

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
