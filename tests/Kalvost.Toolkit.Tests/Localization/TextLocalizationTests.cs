using Kalvost.Engine;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Toolkit.Tests.Localization;

public class TextLocalizationTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", "Chinese")]
    [InlineData("ja_JP.UTF-8", "Japanese")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("de", "German")]
    [InlineData("C", "English")]
    [InlineData("", "English")]
    public void First_run_takes_language_from_locale(string locale, string expected)
    {
        var world = new World();
        var loc = world.GetOrAddSystem<TextLocalization>();
        loc.SystemLocale = locale;
        Assert.Equal(expected, loc.CurrentLanguageName);
    }

    [Fact]
    public void Choice_is_stored_and_unknown_names_fall_back_to_english()
    {
        var world = new World();
        var loc = world.GetOrAddSystem<TextLocalization>();
        Language? changed = null;
        loc.LanguageChanged += l => changed = l;
        loc.SetLanguage("Japanese");
        Assert.Equal(Language.Japanese, changed);
        Assert.Equal("Japanese", world.Prefs.GetString(TextLocalization.PreferenceKey));
        loc.SetLanguage("Klingon");
        Assert.Equal("English", loc.CurrentLanguageName);
        Assert.True(world.Log.Contains("Unknown language 'Klingon'"));
    }

    [Fact]
    public void Missing_keys_fall_back_to_english_then_to_the_key_and_code_points_are_listed()
    {
        var world = new World();
        var loc = world.GetOrAddSystem<TextLocalization>();
        loc.Add(Language.English, "locked", "The door is locked");
        loc.Add(Language.Chinese, "locked", "门是锁着的");
        loc.Add(Language.English, "only-en", "English only");
        loc.SetLanguage(Language.Chinese);
        Assert.Equal("门是锁着的", loc.Get("locked"));
        Assert.Equal("English only", loc.Get("only-en"));
        Assert.Equal("nope", loc.Get("nope"));
        var cps = loc.UsedCodePoints();
        Assert.Contains((int)'门', cps);
        Assert.Contains((int)'T', cps);
    }
}
