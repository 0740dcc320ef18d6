/*
 * Checks how LayeredMusic mixes a second audio source over a base track as a fight intensity
 * changes. Build puts two looping sources and the component on one object and hands it delegates
 * that read this class's fields, so a test steers the running music by assigning _intensity,
 * _volume or _muted and then stepping the host. Results are read from LayerLevel, the smoothed 0
 * to 1 level, and from the volume, mute and playback state of the sources.
 */
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;
using Kalvost.Toolkit.Music;

namespace Kalvost.Toolkit.Tests.Music;

public class LayeredMusicTests
{
    private readonly HeadlessHost _host = new();
    private float _intensity;
    private float _volume = 1f;
    private bool _muted;

    private LayeredMusic Build()
    {
        // 32000 * 4 mono samples at 32000 Hz make a four second clip, so stepping 5.3 seconds
        // wraps the loop once and ends about 1.3 seconds into it.
        var clipA = AudioClip.FromPcm("a", new float[32000 * 4], 1, 32000);
        var clipB = AudioClip.FromPcm("b", new float[32000 * 4], 1, 32000);
        var go = _host.World.CreateObject("music");
        var main = go.AddComponent<AudioSource>(a => { a.Clip = clipA; a.Loop = true; });
        // Does not start by itself, so any playback seen on this source was started by
        // LayeredMusic.
        var layer = go.AddComponent<AudioSource>(a => { a.Clip = clipB; a.Loop = true; a.PlayOnAwake = false; });
        return go.AddComponent<LayeredMusic>(m =>
        {
            m.Base = main;
            m.Layer = layer;
            m.BaseVolume = 0.5f;
            m.Intensity = () => _intensity;
            m.VolumeSetting = () => _volume;
            m.Muted = () => _muted;
        });
    }

    [Fact]
    public void The_layer_rises_smoothly_with_the_fight_and_falls_when_it_ends()
    {
        var m = Build();
        _host.Step(10);
        Assert.Equal(0f, m.Layer!.Volume);
        _intensity = 1f;
        _host.Step(30); // half a second
        Assert.InRange(m.LayerLevel, 0.2f, 0.4f);
        float previous = m.LayerLevel;
        for (int i = 0; i < 90; i++)
        {
            _host.Step();
            Assert.True(m.LayerLevel - previous < 0.05f, "no jumps");
            previous = m.LayerLevel;
        }
        Assert.Equal(1f, m.LayerLevel);
        // Full level is scaled by the base volume: 1 * 0.5 with the volume setting at 1.
        Assert.Equal(0.5f, m.Layer.Volume);
        _intensity = 0f;
        _host.StepSeconds(2);
        Assert.Equal(0f, m.LayerLevel);
    }

    [Fact]
    public void The_layer_keeps_the_base_beat_and_follows_its_pause_and_stop()
    {
        var m = Build();
        _intensity = 1f;
        _host.StepSeconds(5.3); // past one loop's end
        Assert.True(m.Layer!.IsPlaying);
        Assert.InRange(MathF.Abs(m.Layer.PlaybackTime - m.Base!.PlaybackTime), 0f, 0.021f);
        m.Base.Pause();
        _host.Step();
        Assert.True(m.Layer.IsPaused);
        m.Base.UnPause();
        _host.Step();
        Assert.True(m.Layer.IsPlaying);
        m.Base.Stop();
        _host.Step();
        Assert.False(m.Layer.IsPlaying || m.Layer.IsPaused);
    }

    /// <summary>
    /// The expected base volume is 0.5 times the setting clamped to 1: 0.4 gives 0.2, and 5 counts
    /// as 1 and gives 0.5. Muting sets the Mute flag on both sources and leaves the volume number
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0.4f, false, 0.2f)]
    [InlineData(0f, false, 0f)]
    [InlineData(5f, false, 0.5f)]   // a bad stored value cannot go past full
    [InlineData(1f, true, 0.5f)]    // the sound switch mutes without losing the volume
    public void Music_volume_and_the_sound_switch_reach_both_layers(float volume, bool muted, float expectedBase)
    {
        var m = Build();
        _volume = volume;
        _muted = muted;
        _host.Step();
        Assert.Equal(expectedBase, m.Base!.Volume, 3);
        Assert.Equal(muted, m.Base.Mute);
        Assert.Equal(muted, m.Layer!.Mute);
    }
}
