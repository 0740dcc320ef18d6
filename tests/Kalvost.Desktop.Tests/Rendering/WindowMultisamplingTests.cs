using Kalvost.Desktop.Rendering;
using Kalvost.Engine.Quality;

namespace Kalvost.Desktop.Tests.Rendering;

public class WindowMultisamplingTests
{
    public static TheoryData<string, string, bool, bool, bool> Cases => new()
    {
        // a smoothing level with every effect off once multisampled the whole window: a cliff in frame time
        { "smoothing level, effects off", "High", false, false, true },
        { "smoothing level, effects on", "Medium", false, true, true },
        { "cheap level, switch on", "Low", true, false, true },
        // "Lowest" from the menu
        { "cheapest level, nothing on", "VeryLow", false, false, false },
        { "cheap level, bloom only", "Low", false, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EdgeSmoothing_GoesThroughTheEffectsPass_AndTheWindowNeverMultisamples(string why, string level, bool aaSwitch, bool bloom, bool smoothed)
    {
        var quality = new QualitySettings();
        quality.SetQualityLevel(quality.IndexOf(level));
        quality.SetEffect(PostEffect.AntiAliasing, aaSwitch);
        quality.SetEffect(PostEffect.Bloom, bloom);
        quality.SetEffect(PostEffect.Vignette, false);
        var sw = new QualitySwitches(quality);
        Assert.False(PostEffects.WindowMultisamples(sw), why);
        Assert.Equal(smoothed, sw.AntiAliasing);
        // whatever smooths edges or glows must be drawn off screen first
        Assert.Equal(smoothed || bloom, PostEffects.AnyOn(sw));
    }
}
