namespace Kalvost.Engine.Audio;

/// <summary>Where a voice is in its life: sounding, held, or over for good.</summary>
public enum VoiceState
{
    Playing = 0,
    Paused = 1,
    Stopped = 2,
}
