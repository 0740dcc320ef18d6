/*
 * Checks that the two rendered layers of a music theme can be looped and that bad themes are
 * refused. The seam test compares the jump from the last sample to the first with the jumps inside
 * the loop, and the next test compares the layers' length, repeatability and level. All cases
 * start from one fixed theme and derive variants with "with" expressions, which copy it and leave
 * the shared instance unchanged.
 */
using Kalvost.Engine.Audio;

namespace Kalvost.Engine.Tests.Audio;

public class ThemeSynthTests
{
    private static readonly MusicTheme Theme = new() { Name = "t", BeatsPerMinute = 120f, Tonic = 45, Chords = [0, 5, 3, 4], Seed = 3 };

    public static TheoryData<string> Layers => new() { "base", "combat" };

    private static float[] Render(string layer, MusicTheme theme) => layer == "base" ? ThemeSynth.Base(theme) : ThemeSynth.Combat(theme);

    [Theory]
    [MemberData(nameof(Layers))]
    public void The_loop_end_joins_its_start_as_smoothly_as_any_two_samples_inside(string layer)
    {
        var s = Render(layer, Theme);
        // steps between neighbouring samples inside the loop, and the step across the seam
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // In ascending order, about one step in a thousand lies above this index. A few sharp
        // attacks therefore cannot loosen the allowance, as taking the maximum would.
        float typicalLarge = steps[(int)(steps.Length * 0.999)];
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typicalLarge, $"seam step {seam} vs 99.9th percentile {typicalLarge}");
        // and the slope carries on: the seam's step is close to the steps beside it
        float before = s[^1] - s[^2], across = s[0] - s[^1], after = s[1] - s[0];
        // On a smooth curve the middle step is near the mean of its neighbours: with 0.02 before
        // and 0.04 after, about 0.03 is expected across the seam.
        Assert.True(MathF.Abs(across - (before + after) / 2f) <= typicalLarge, "the curve bends at the seam");
    }

    [Fact]
    public void Both_layers_are_one_length_so_they_loop_together_and_rendering_is_repeatable()
    {
        var b = ThemeSynth.Base(Theme);
        var c = ThemeSynth.Combat(Theme);
        Assert.Equal(b.Length, c.Length);
        Assert.Equal((int)Math.Round(Theme.Length * ThemeSynth.SampleRate), b.Length);
        Assert.Equal(b, ThemeSynth.Base(Theme));
        Assert.NotEqual(b, ThemeSynth.Base(Theme with { Seed = 4 })); // another tune
        Assert.All(b, x => Assert.InRange(x, -1f, 1f));
        Assert.True(b.Max() > 0.3f && c.Max() > 0.3f, "both layers are audible");
    }

    [Theory]
    [InlineData(10f, 45, "tempo")]
    [InlineData(90f, 5, "tonic")]
    [InlineData(float.NaN, 45, "tempo")]
    public void A_bad_theme_is_refused_with_a_reason(float bpm, int tonic, string reason)
    {
        // NaN makes ordinary less-than and greater-than checks false, so its row needs a range
        // check that does not let it slip through.
        var bad = Theme with { BeatsPerMinute = bpm, Tonic = tonic };
        Assert.Contains(reason, bad.Validate());
        var e = Assert.Throws<ArgumentException>(() => ThemeSynth.RenderBase(bad));
        Assert.Contains(reason, e.Message);
        Assert.Contains("seven", (Theme with { Mode = [0, 2] }).Validate());
        Assert.Contains("bars", (Theme with { Chords = [] }).Validate());
    }
}
