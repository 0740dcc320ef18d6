using Kalvost.Engine.Audio;

namespace Kalvost.Toolkit.Feedback;

/// <summary>
/// The feedback sounds of one world, made once and shared by every character (a clip renders its
/// samples on first play, so making them costs nothing until heard).
/// </summary>
public sealed class FeedbackClips
{
    public const int FootstepVariations = 4;

    private AudioClip[]? _footsteps;
    private AudioClip? _swing, _heavySwing, _heartbeat, _kill;

    public AudioClip Footstep(int step)
    {
        _footsteps ??= MakeFootsteps();
        return _footsteps[(int)((uint)step % FootstepVariations)];
    }

    public AudioClip Swing(bool heavy) => heavy ? _heavySwing ??= SoundPresets.Swing("swing.heavy", heavy: true) : _swing ??= SoundPresets.Swing();

    public AudioClip Heartbeat => _heartbeat ??= SoundPresets.Heartbeat();

    public AudioClip KillConfirm => _kill ??= SoundPresets.KillConfirm();

    private static AudioClip[] MakeFootsteps()
    {
        var clips = new AudioClip[FootstepVariations];
        for (int i = 0; i < clips.Length; i++) clips[i] = SoundPresets.Footstep("footstep." + i, (uint)i);
        return clips;
    }
}
