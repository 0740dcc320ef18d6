namespace Kalvost.Engine.Audio;

/// <summary>
/// One voice of a synthesis recipe: a waveform whose frequency sweeps exponentially from
/// <see cref="StartFrequency"/> to <see cref="EndFrequency"/> between <see cref="Start"/> and
/// <see cref="Start"/> + <see cref="Duration"/>, shaped by an envelope.
/// </summary>
public sealed record SynthLayer
{
    public Waveform Waveform { get; init; } = Waveform.Sine;

    /// <summary>Hz; ignored by noise.</summary>
    public float StartFrequency { get; init; } = 440f;

    /// <summary>Hz at the end of the layer; equal to the start for a steady tone.</summary>
    public float EndFrequency { get; init; } = 440f;

    /// <summary>Seconds from the start of the clip.</summary>
    public float Start { get; init; }

    public float Duration { get; init; } = 0.1f;

    /// <summary>Peak amplitude, 0..1.</summary>
    public float Gain { get; init; } = 0.5f;

    public Envelope Envelope { get; init; } = Envelope.Flat;

    /// <summary>Seed of the noise generator.</summary>
    public uint Seed { get; init; } = 0x9E3779B9u;

    internal string? Validate()
    {
        if (!float.IsFinite(StartFrequency) || !float.IsFinite(EndFrequency) || StartFrequency <= 0f || EndFrequency <= 0f || StartFrequency > 20000f || EndFrequency > 20000f)
            return "frequencies must be in (0, 20000] Hz";
        if (!float.IsFinite(Start) || Start < 0f) return "start must be a non-negative number";
        if (!float.IsFinite(Duration) || Duration <= 0f) return "duration must be positive";
        if (!float.IsFinite(Gain) || Gain < 0f || Gain > 1f) return "gain must be in 0..1";
        return Envelope.Validate();
    }
}
