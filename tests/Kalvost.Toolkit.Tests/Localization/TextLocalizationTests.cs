/*
 * Tests how the game picks its language and looks up texts in it. The language comes from the
 * stored preference if there is one, otherwise from the system locale, with English for whatever
 * is not recognised. Lookups go by key through Get, or by the written text itself through the
 * labels of the world. Each test makes its own World, so preferences, log and tables start afresh.
 */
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
        // Set before the language is first read, because the choice is made on that read and not
        // when the system is created. Only the language part counts: "zh_CN.UTF-8" gives Chinese,
        // while "C" and an empty locale give English.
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
        // The event has already run when SetLanguage returns, and it carries the new language.
        Assert.Equal(Language.Japanese, changed);
        Assert.Equal("Japanese", world.Prefs.GetString(TextLocalization.PreferenceKey));
        // An unknown name does not throw and does not keep Japanese; it switches to English and
        // leaves a line in the log.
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
        // The Chinese table has no such key, so the English text is used; a key in neither table
        // comes back as itself.
        Assert.Equal("English only", loc.Get("only-en"));
        Assert.Equal("nope", loc.Get("nope"));
        var cps = loc.UsedCodePoints();
        Assert.Contains((int)'门', cps);
        // This letter occurs only in the English text added above, so the list has to cover other
        // tables than the current language's.
        Assert.Contains((int)'T', cps);
    }

    [Fact]
    public void A_stored_language_that_is_not_one_of_the_seven_reads_as_english_with_one_warning()
    {
        var world = new World();
        // Written straight to the preferences, before the system exists, as a bad value left from
        // an earlier run would be.
        world.Prefs.SetString(TextLocalization.PreferenceKey, "Klingon");
        var loc = world.GetOrAddSystem<TextLocalization>();
        loc.SystemLocale = "ja_JP.UTF-8"; // only a first start takes the system's
        Assert.Equal(Language.English, loc.Current);
        // The second read is deliberate: the warning must be logged once, not on every read.
        Assert.Equal(Language.English, loc.Current);
        Assert.Equal(1, world.Log.Entries.Count(e => e.Line.Contains("'Klingon' is not one of the seven", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_text_of_the_world_shows_in_the_chosen_language_at_once_and_as_written_without_an_entry()
    {
        var world = new World();
        var loc = world.GetOrAddSystem<TextLocalization>();
        loc.Add(Language.German, "Resume", "Fortsetzen");
        // The label is never registered with the localization; being in the same world is enough
        // for it to be translated.
        var label = world.CreateObject("label").AddComponent<Kalvost.Engine.UI.Text>();
        label.Content = "Resume";
        var name = world.CreateObject("name").AddComponent<Kalvost.Engine.UI.Text>();
        name.Content = "Resume";
        name.Translate = false; // a player's name is never translated
        Assert.Equal("Resume", label.DisplayContent);

        loc.SetLanguage(Language.German);
        // Content was set before the language changed, so the shown text must follow the change
        // without being assigned again.
        Assert.Equal("Fortsetzen", label.DisplayContent);
        Assert.Equal("Fortsetzen", label.PlainText);
        Assert.Equal("Resume", label.Content); // code keeps the written text
        Assert.Equal("Resume", name.DisplayContent);
        label.Content = "Restart"; // no entry: as written
        Assert.Equal("Restart", label.DisplayContent);
        // The German entry must stop applying as soon as the language changes back.
        loc.SetLanguage(Language.English);
        label.Content = "Resume";
        Assert.Equal("Resume", label.DisplayContent);
    }
}
