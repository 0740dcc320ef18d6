/*
 * Checks playback of audio sources and the AudioSystem that holds their voices, without a sound
 * device. A test creates a source through Source, steps the headless host by quarter-second
 * frames, then reads positions, voice states and the system's voice list. A source has one voice
 * for its clip, started by Play, and further voices for one-shots, which may overlap it. Since a
 * clip usually lasts four frames, the expected times follow from counting steps.
 */
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;

namespace Kalvost.Engine.Tests.Audio;

public class AudioSourceTests
{
    // Quarter-second frames and 1 s clips keep every position exact in binary floating point.
    private const double Frame = 0.25;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so volumes, pauses, voices and
    /// log counts start fresh every time.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private AudioSystem Audio => _host.World.GetOrAddSystem<AudioSystem>();

    /// <summary>
    /// 1000 mono samples at 1000 Hz last exactly one second. They are all zero, which is enough
    /// because tests look at positions and states, not at sound.
    /// </summary>
    private static AudioClip OneSecond(string name = "tone") => AudioClip.FromPcm(name, new float[1000], 1, 1000);

    /// <summary>
    /// The settings are applied inside the AddComponent callback, so the clip and flags are in
    /// place when play-on-awake is decided. A source with a clip is thus already playing when this
    /// returns.
    /// </summary>
    private AudioSource Source(AudioClip? clip, bool playOnAwake = true, bool loop = false)
        => _host.World.CreateObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.PlayOnAwake = playOnAwake;
            s.Loop = loop;
        });

    [Fact]
    public void Play_on_awake_starts_at_zero_and_advances_with_real_time()
    {
        var source = Source(OneSecond());

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        _host.Step(2, Frame);
        Assert.Equal(0.5f, source.PlaybackTime);
        // The source and the system must hold the same voice object, not two records of it.
        Assert.Same(source.Voice, Assert.Single(Audio.Voices));
    }

    /// <summary>
    /// Each frame advances 0.25 s times the pitch. Four frames reach the end of the one-second
    /// clip, which stops and reads 0; with looping, five frames give 1.25 and wrap to 0.25. At
    /// pitch 2, one frame gives 0.5 and two end the clip. Pitch 0 stays at 0 and keeps playing.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 4, 0f, false)]
    [InlineData(true, 1f, 5, 0.25f, true)]
    [InlineData(false, 2f, 1, 0.5f, true)]
    [InlineData(false, 2f, 2, 0f, false)]
    [InlineData(false, 0f, 8, 0f, true)]
    public void Position_follows_pitch_and_loop(bool loop, float pitch, int frames, float expectedTime, bool stillPlaying)
    {
        var source = Source(OneSecond(), loop: loop);
        source.Pitch = pitch;
        // Taken before stepping, so the final state of this very voice can be checked after it has
        // ended.
        var voice = source.Voice!;

        _host.Step(frames, Frame);

        Assert.Equal(stillPlaying, source.IsPlaying);
        Assert.Equal(stillPlaying ? VoiceState.Playing : VoiceState.Stopped, voice.State);
        Assert.Equal(expectedTime, source.PlaybackTime);
        Assert.Equal(stillPlaying ? 1 : 0, Audio.Voices.Count);
    }

    [Fact]
    public void Pause_holds_the_position_and_UnPause_continues()
    {
        var source = Source(OneSecond());
        _host.Step(1, Frame);

        source.Pause();
        _host.Step(2, Frame);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(VoiceState.Paused, source.Voice!.State);
        // The two paused frames add nothing: 0.25 before the pause plus one frame after it gives
        // 0.5.
        Assert.Equal(0.25f, source.PlaybackTime);

        source.UnPause();
        _host.Step(1, Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.PlaybackTime);
    }

    [Fact]
    public void Global_pause_holds_every_voice_except_those_that_ignore_it()
    {
        var music = Source(OneSecond("music"));
        var menu = Source(OneSecond("menu"));
        menu.IgnoreListenerPause = true;

        Audio.Paused = true;
        _host.Step(2, Frame);

        Assert.Equal(0f, music.PlaybackTime);
        Assert.False(music.Voice!.IsAudible);
        // Unlike Pause on a source, the global pause leaves IsPlaying true; the voice is merely
        // held and inaudible.
        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, menu.PlaybackTime);

        Audio.Paused = false;
        _host.Step(1, Frame);
        Assert.Equal(0.25f, music.PlaybackTime);
    }

    [Fact]
    public void One_shots_during_the_global_pause_are_dropped_but_the_clip_waits()
    {
        var menu = Source(null, playOnAwake: false);
        menu.IgnoreListenerPause = true;
        var world = Source(OneSecond("music"), playOnAwake: false);
        Audio.Paused = true;

        world.PlayOneShot(OneSecond("hit"));
        menu.PlayOneShot(OneSecond("click"));
        world.Play();

        // The hit is dropped because its source obeys the pause, while click passes. Play still
        // registers music as a voice, which waits at its start for the pause to end.
        Assert.Equal(new[] { "click", "music" }, Audio.Voices.Select(v => v.Clip.Name));
    }

    [Fact]
    public void Voice_cap_ends_the_oldest_one_shot_first()
    {
        Audio.MaxVoices = 3;
        var music = Source(OneSecond("music"));
        music.PlayOneShot(OneSecond("a"));
        music.PlayOneShot(OneSecond("b"));

        // The cap of three is already filled by music, a and b. The fourth voice ends a, although
        // music is older, because clip voices are spared while a one-shot can give way.
        music.PlayOneShot(OneSecond("c"));

        Assert.Equal(new[] { "music", "b", "c" }, Audio.Voices.Select(v => v.Clip.Name));
        // The ended voice must leave the source's own list as well as the system's.
        Assert.Equal(3, music.Voices.Count);
    }

    [Fact]
    public void Time_scale_zero_does_not_stop_audio()
    {
        var source = Source(OneSecond());
        _host.World.Time.TimeScale = 0f;

        _host.Step(2, Frame);

        // Positions follow unscaled time, so two frames still give 0.5 s with the game frozen.
        Assert.Equal(0.5f, source.PlaybackTime);
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_Play_cuts_only_the_previous_clip()
    {
        // Half a second long, so a hit lasts two frames where the clip lasts four.
        var hit = AudioClip.FromPcm("hit", new float[500], 1, 1000);
        var source = Source(OneSecond());
        long firstId = source.Voice!.Id;

        source.PlayOneShot(hit, 0.5f);
        source.PlayOneShot(hit);
        _host.Step(1, Frame);
        source.Play();

        // Play replaces the clip's voice with one that has a new id and starts at 0. Both hits go
        // on, which makes three voices in all.
        Assert.NotEqual(firstId, source.Voice!.Id);
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Equal(2, Audio.CountVoices(hit));
        Assert.Equal(3, Audio.Voices.Count);

        // After two more frames the hits have had 0.75 s and are gone, while the restarted clip is
        // only at 0.5.
        _host.Step(2, Frame);
        Assert.Equal(0, Audio.CountVoices(hit));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void One_shot_alone_counts_as_playing_until_it_ends()
    {
        var source = Source(null, playOnAwake: false);
        source.PlayOneShot(OneSecond());

        Assert.True(source.IsPlaying);
        // Four frames are the full second, so the one-shot has just ended.
        _host.Step(4, Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_ends_clip_and_one_shots_and_the_next_play_starts_over()
    {
        var source = Source(OneSecond());
        source.PlayOneShot(OneSecond("shot"));
        _host.Step(1, Frame);
        var voice = source.Voice!;

        source.Stop();

        Assert.Equal(VoiceState.Stopped, voice.State);
        Assert.Empty(Audio.Voices);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void Position_set_while_stopped_is_where_Play_starts()
    {
        var source = Source(OneSecond(), playOnAwake: false);

        // Starting from 0.75, a single frame reaches the end at 1.0. Had Play started from 0, the
        // source would still be playing.
        source.PlaybackTime = 0.75f;
        source.Play();
        _host.Step(1, Frame);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Deactivating_stops_and_reactivating_plays_on_awake_again()
    {
        var source = Source(OneSecond());
        _host.Step(1, Frame);

        source.GameObject.SetActive(false);
        Assert.Empty(Audio.Voices);
        source.GameObject.SetActive(true);

        Assert.True(source.IsPlaying);
        // Reactivation starts the clip over; it does not resume from the 0.25 reached before.
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void Effective_volume_combines_source_one_shot_mute_and_master()
    {
        var source = Source(null, playOnAwake: false);
        source.Volume = 0.5f;
        Audio.Volume = 0.5f;
        source.PlayOneShot(OneSecond(), 0.5f);
        var voice = source.Voices[0];

        // The factors multiply: source 0.5, one-shot 0.5 and master 0.5 give 0.125. Ignoring the
        // listener volume takes out the master, leaving 0.25, and mute forces 0. The same voice
        // shows each change at once, with no step between.
        Assert.Equal(0.125f, voice.EffectiveVolume);
        source.IgnoreListenerVolume = true;
        Assert.Equal(0.25f, voice.EffectiveVolume);
        source.Mute = true;
        Assert.Equal(0f, voice.EffectiveVolume);
        Assert.False(voice.IsAudible);
    }

    /// <summary>
    /// For music, 0.5 times 0.25 gives 0.125. For effects at the same settings the music volume
    /// does not count, so 0.5 times 1 stays 0.5. A zero in either the master or the source's own
    /// group silences it.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Music, 0.5f, 0.25f, 1f, 0.125f)]
    [InlineData(AudioGroup.Effects, 0.5f, 0.25f, 1f, 0.5f)]
    [InlineData(AudioGroup.Effects, 1f, 1f, 0f, 0f)]
    [InlineData(AudioGroup.Music, 0f, 1f, 1f, 0f)]
    public void A_source_is_scaled_by_master_and_its_own_group_only(AudioGroup group, float master, float music, float effects, float expected)
    {
        var source = Source(OneSecond());
        source.Group = group;
        Audio.Volume = master;
        Audio.MusicVolume = music;
        Audio.EffectsVolume = effects;

        Assert.Equal(expected, source.Voice!.EffectiveVolume);
    }

    [Fact]
    public void Group_volumes_are_clamped_and_ignore_non_numbers()
    {
        Audio.MusicVolume = 0.3f;
        // NaN leaves the previous 0.3 in place, whereas the out-of-range 7 is cut to 1.
        Audio.MusicVolume = float.NaN;
        Audio.EffectsVolume = 7f;
        Assert.Equal(0.3f, Audio.MusicVolume);
        Assert.Equal(1f, Audio.EffectsVolume);
    }

    [Fact]
    public void Bad_values_are_clamped_or_ignored()
    {
        var source = Source(null, playOnAwake: false);

        source.Volume = 2f;
        source.Pitch = float.NaN;
        source.SpatialBlend = -1f;
        Audio.Volume = float.PositiveInfinity;

        Assert.Equal(1f, source.Volume);
        // The pitch keeps its starting value of 1, since NaN has no nearest valid value to clamp
        // to.
        Assert.Equal(1f, source.Pitch);
        Assert.Equal(0f, source.SpatialBlend);
        Assert.Equal(1f, Audio.Volume);
    }

    [Fact]
    public void Playing_without_a_clip_or_on_a_disabled_source_logs_once_and_does_nothing()
    {
        // Play-on-awake is left on here, so a source without a clip must also get through its
        // start without a voice.
        var source = Source(null);
        source.Play();
        source.Play();
        source.PlayOneShot(null);
        source.Enabled = false;
        source.PlayOneShot(OneSecond());

        Assert.Empty(Audio.Voices);
        // Two Play calls leave one log entry. The null one-shot and the disabled source have
        // messages of their own, each counted apart.
        Assert.Equal(1, _host.World.Log.Count("has no clip to play"));
        Assert.Equal(1, _host.World.Log.Count("was called with no clip"));
        Assert.Equal(1, _host.World.Log.Count("disabled audio source"));
    }

    [Fact]
    public void A_copied_source_does_not_share_voices_with_its_template()
    {
        var source = Source(OneSecond(), loop: true);

        var copy = _host.World.Instantiate(source.GameObject).GetComponent<AudioSource>()!;
        // Stopping the template must end its own voice alone; the one voice left belongs to the
        // copy.
        source.Stop();

        Assert.True(copy.IsPlaying);
        Assert.NotSame(source.Voices, copy.Voices);
        Assert.Single(Audio.Voices);
    }

    [Fact]
    public void The_most_recently_enabled_listener_is_used()
    {
        var a = _host.World.CreateObject("cam a").AddComponent<AudioListener>();
        var b = _host.World.CreateObject("cam b").AddComponent<AudioListener>();

        Assert.Same(b, Audio.Listener);
        // Disabling the newest listener hands the role back to the earlier one, which is still
        // enabled.
        b.Enabled = false;
        Assert.Same(a, Audio.Listener);
        Assert.True(_host.World.Log.Contains("2 audio listeners"));
    }

    [Fact]
    public void Clips_are_found_by_name_and_a_missing_name_logs_once()
    {
        var hit = SoundPresets.Hit();
        Audio.AddClip(hit);

        Assert.Same(hit, Audio.GetClip("hit"));
        Assert.Null(Audio.GetClip("roar"));
        Assert.Null(Audio.GetClip("roar"));
        // Both lookups return null, but the same missing name is reported a single time.
        Assert.Equal(1, _host.World.Log.Count("No audio clip named 'roar'"));
    }

    [Fact]
    public void Ended_one_shots_are_reused_with_a_new_id_but_a_sources_own_voice_never_is()
    {
        var source = Source(OneSecond(), playOnAwake: false);
        var shot = OneSecond("shot");
        // Play then Stop leaves an ended clip voice that the source may still refer to, so the
        // later one-shots must not take it over.
        source.Play();
        var main = source.Voice!;
        source.Stop();
        source.PlayOneShot(shot);
        var first = Assert.Single(Audio.Voices);
        long firstId = first.Id;
        _host.Step(5, Frame); // past the one-second clip

        Assert.Empty(Audio.Voices);
        source.PlayOneShot(shot, 0.5f);
        var second = Assert.Single(Audio.Voices);

        // The same object comes back for the second shot, with time, state and volume scale set
        // anew. Its larger id is what tells the new playback from the old one.
        Assert.Same(first, second);
        Assert.True(second.Id > firstId);
        Assert.Equal(VoiceState.Playing, second.State);
        Assert.Equal(0f, second.Time);
        Assert.Equal(0.5f, second.VolumeScale);
        Assert.NotSame(main, second);
        Assert.Equal(VoiceState.Stopped, main.State);
    }
}
