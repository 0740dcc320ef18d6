namespace Kalvost.Engine.Audio;

/// <summary>The oscillator shape of one synthesis layer.</summary>
public enum Waveform
{
    Sine = 0,
    Square = 1,
    Triangle = 2,
    Saw = 3,
    /// <summary>White noise from a seeded generator, so a recipe always renders the same samples.</summary>
    Noise = 4,
}
