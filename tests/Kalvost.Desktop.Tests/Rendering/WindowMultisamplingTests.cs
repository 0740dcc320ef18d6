using Kalvost.Desktop.Rendering;
using Kalvost.Engine.Quality;

namespace Kalvost.Desktop.Tests.Rendering;

public class WindowMultisamplingTests
{
    public static TheoryData<string, string, string, bool, bool> Cases => new()
    {
        // "Lowest" from the menu: saved start on the cheapest level, then the smoothing level with no effects
        { "menu Lowest", "VeryLow", "Medium", false, false },
        // a fresh data folder starts on High; a cheap level named on the command line gains nothing
        { "fresh, cheap level", "High", "Low", false, false },
        { "fresh, High named", "High", "High", false, true },
        { "saved smoothing level, effects off", "Medium", "Medium", false, true },
        { "saved smoothing level, effects on", "Medium", "Medium", true, false },
        { "saved cheap level, nothing named", "Low", "Low", false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWindow_Multisamples_OnlyWhereItChangesPixels_AndTheSavedStartWantsIt(string why, string saved, string used, bool effects, bool expected)
    {
        var levels = DefaultQualityLevels.Create();
        int Aa(string name) => levels.Single(l => l.Name == name).AntiAliasing;
        Assert.True(expected == PostEffects.WindowMultisamples(Aa(saved), Aa(used), effects), why);
    }
}
