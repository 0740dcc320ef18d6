/*
 * Checks how sound clips are made and read: presets rendered from synth recipes, and clips built
 * from raw PCM samples. The preset tests look at general properties such as range, length and
 * loudness, not at exact waveforms. The envelope and sweep tests compare against values worked out
 * by hand, and the refusal tests match part of the message to show which rule was broken.
 */
using Kalvost.Engine.Audio;

namespace Kalvost.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// The key is the name the preset must give its clip.
    /// </summary>
    public static TheoryData<string, AudioClip> Presets => new()
    {
        { "swing", SoundPresets.Swing() },
        { "hit", SoundPresets.Hit() },
        { "shot", SoundPresets.Shot() },
        { "footstep", SoundPresets.Footstep() },
        { "click", SoundPresets.Click() },
        { "music", SoundPresets.MusicLoop(beatsPerMinute: 120f) },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Presets_render_bounded_audible_samples_of_the_recipe_length(string name, AudioClip clip)
    {
        var data = clip.Data.Span;

        Assert.Equal(name, clip.Name);
        // One sample per frame means that presets are mono.
        Assert.Equal(clip.Frames, data.Length);
        Assert.Equal(clip.Recipe!.Duration, clip.Length, 3);
        float peak = 0f;
        foreach (float s in data)
        {
            Assert.InRange(s, -1f, 1f);
            peak = Math.Max(peak, Math.Abs(s));
        }
        // The range check alone would pass on pure silence, so a minimum peak is required as well.
        Assert.True(peak > 0.05f, $"{name} is silent");
    }

    [Fact]
    public void Music_loop_lasts_sixteen_beats()
    {
        // At 120 beats per minute a beat lasts 0.5 s, so sixteen beats make 8 s.
        Assert.Equal(8f, SoundPresets.MusicLoop(beatsPerMinute: 120f).Length, 3);
    }

    [Fact]
    public void Rendering_is_deterministic_and_the_noise_seed_matters()
    {
        var a = SoundPresets.Footstep(variation: 1).Data.ToArray();
        var b = SoundPresets.Footstep(variation: 1).Data.ToArray();
        var c = SoundPresets.Footstep(variation: 2).Data.ToArray();

        // Equal variations must match sample for sample, while another variation must change the
        // noise.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void A_sweep_changes_frequency_over_the_layer()
    {
        var recipe = new SynthRecipe(1f, new SynthLayer { Waveform = Waveform.Square, StartFrequency = 10f, EndFrequency = 40f, Duration = 1f, Gain = 1f });
        var data = recipe.Render(8000);

        // At 8000 samples a second, 800 samples are 0.1 s. A square wave changes sign twice a
        // cycle, so near 10 Hz about two changes fit, and near 40 Hz just under eight.
        Assert.InRange(SignChanges(data.AsSpan(0, 800)), 1, 3);
        Assert.InRange(SignChanges(data.AsSpan(7200, 800)), 6, 8);
    }

    /// <summary>
    /// A zero sample has a sign of its own here, so a pass from minus through exact zero to plus
    /// counts as two changes.
    /// </summary>
    private static int SignChanges(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if (Math.Sign(s[i]) != Math.Sign(s[i - 1])) n++;
        return n;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.95f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.1f, 0f)]
    public void Envelope_gain_follows_attack_decay_sustain_release(float t, float expected)
    {
        // Over a length of 1 s, attack ends at 0.1, decay at 0.3, and release starts at 0.9. So
        // 0.2 is halfway from 1 down to 0.5, giving 0.75, and 0.95 is halfway from 0.5 to 0,
        // giving 0.25. A time before the start gives 0.
        var env = new Envelope(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.1f);

        Assert.Equal(expected, env.GainAt(t, 1f), 3);
    }

    [Fact]
    public void Pcm_clip_reads_interleaved_frames_and_stops_at_the_end()
    {
        var clip = AudioClip.FromPcm("stereo", new[] { 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f }, channels: 2, sampleRate: 1000);
        var buffer = new float[4];

        Assert.Equal(3, clip.Frames);
        Assert.Equal(0.003f, clip.Length, 5);
        // The offset counts frames but the result counts samples: from frame 1, two stereo frames
        // remain, hence 4. From frame 2 only 2 samples are left, and from frame 3, the end, none.
        Assert.Equal(4, clip.GetData(buffer, 1));
        Assert.Equal(new[] { 0.2f, -0.2f, 0.3f, -0.3f }, buffer);
        Assert.Equal(2, clip.GetData(buffer, 2));
        Assert.Equal(0, clip.GetData(buffer, 3));
    }

    [Fact]
    public void Pcm_clip_refuses_bad_layouts_and_non_finite_samples()
    {
        // Three samples cannot be split into two-channel frames.
        Assert.Contains("do not divide", Assert.Throws<ArgumentException>(() => AudioClip.FromPcm("a", new float[3], 2)).Message);
        Assert.Contains("not a finite number", Assert.Throws<ArgumentException>(() => AudioClip.FromPcm("a", new[] { 0f, float.NaN }, 1)).Message);
        Assert.Contains("no samples", Assert.Throws<ArgumentException>(() => AudioClip.FromPcm("a", Array.Empty<float>(), 1)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromPcm("a", new float[4], 0));
        // Here the layout is valid, and the sample rate of 10 is what gets refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromPcm("a", new float[4], 1, 10));
    }

    [Fact]
    public void Recipes_refuse_bad_layers()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new SynthRecipe(0f, new SynthLayer()));
        // A recipe needs at least one layer, even when its duration is valid.
        Assert.Throws<ArgumentException>(() => new SynthRecipe(1f));
        Assert.Contains("gain", Assert.Throws<ArgumentException>(() => new SynthRecipe(1f, new SynthLayer { Gain = 2f })).Message);
        Assert.Contains("frequencies", Assert.Throws<ArgumentException>(() => new SynthRecipe(1f, new SynthLayer { EndFrequency = float.NaN })).Message);
        Assert.Contains("sustain", Assert.Throws<ArgumentException>(() => new SynthRecipe(1f, new SynthLayer { Envelope = new Envelope(0, 0, 3f, 0) })).Message);
    }
}
