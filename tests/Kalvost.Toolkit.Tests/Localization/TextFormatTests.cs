using Kalvost.Engine;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Toolkit.Tests.Localization;

/// <summary>Texts composed at run time are translated through entries with placeholders.</summary>
public class TextFormatTests
{
    private static TextLocalization German()
    {
        var loc = new World().GetOrAddSystem<TextLocalization>();
        loc.AddTable(Language.German, new Dictionary<string, string>
        {
            ["Reward: {0} cash"] = "Belohnung: {0} Bargeld",
            ["Level {0}"] = "Stufe {0}",
            ["Level {0}: {1}"] = "Stufe {0}: {1}",
            ["{1} ({0})"] = "{0} – {1}",
            ["time {0}"] = "Zeit {0}",
            ["The Border Fort"] = "Die Grenzfestung",
        });
        loc.SetLanguage(Language.German);
        return loc;
    }

    [Theory]
    [InlineData("Reward: 1250 cash", "Belohnung: 1250 Bargeld")]
    [InlineData("Level 1: The Border Fort", "Stufe 1: Die Grenzfestung")] // a part with an entry of its own is translated too
    [InlineData("Level 2: Nowhere", "Stufe 2: Nowhere")] // the longer form wins over "Level {0}", whatever the order of entries
    [InlineData("Level 3", "Stufe 3")]
    [InlineData("Fort (3)", "3 – Fort")] // placeholders may change places
    [InlineData("time 01:05", "Zeit 01:05")]
    [InlineData("Reward:  cash", "Reward:  cash")] // an empty gap is no match
    [InlineData("Reward: 5 gold", "Reward: 5 gold")]
    [InlineData("time", "time")]
    public void Composed_texts_are_translated_by_their_fixed_parts(string written, string shown)
        => Assert.Equal(shown, German().Translate(written));

    [Fact]
    public void English_shows_composed_texts_as_written()
    {
        var loc = German();
        loc.SetLanguage(Language.English);
        Assert.Equal("Reward: 1250 cash", loc.Translate("Reward: 1250 cash"));
    }
}
