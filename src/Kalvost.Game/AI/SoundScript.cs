/*
 * Plays clips from one array through a single AudioSource; both ways in end at Play, which stays
 * silent without a source or clip. PlaySound thins out frequent calls with a countdown, while the
 * numbered calls pick a fixed index and play at volume 1 instead of AudioVolume.
 */
using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>A monster's voice: <see cref="PlaySound"/> plays a random clip every third call; the numbered calls play one clip each.</summary>
public sealed class SoundScript : Behaviour
{
    public const int CallsPerSound = 3;

    public AudioSource? source;
    public AudioClip[] sounds = Array.Empty<AudioClip>();
    public float AudioVolume = 1f;

    private int _countdown = CallsPerSound;

    protected override void Awake() => source ??= GetComponent<AudioSource>();

    public void PlaySound()
    {
        if (sounds.Length == 0) return;
        World.Log.Write("monstrsound=========");
        // The countdown goes 2, 1, 0, so the third call plays and refills it; calls on an empty
        // array return earlier and are not counted.
        if (--_countdown <= 0)
        {
            World.Log.Write("soundPlay*&*&&*&");
            Play(sounds[World.Random.Range(0, sounds.Length)], AudioVolume);
            _countdown = CallsPerSound;
        }
        World.Log.Write(sounds.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void playSound()
    {
        PlayClip(0);
        World.Log.Write("voice");
    }

    public void playSound1() => PlayClip(1);

    public void playSound2() => PlayClip(2);

    public void playSound3() => PlayClip(3);

    private void PlayClip(int index)
    {
        // The unsigned compare turns a negative index into a huge one, so one test covers both
        // ends.
        if ((uint)index < (uint)sounds.Length) Play(sounds[index], 1f);
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (source is null || clip is null) return;
        source.PlayOneShot(clip, volume);
    }
}
