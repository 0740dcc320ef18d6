/*
 * Drives the language chooser through the real menu and the first level, from the click to the
 * translated texts, the flag sprite and the stored preference. Start builds a world with a chosen
 * system locale and an optional stored language, and Shown reads what a text displays at an object
 * path. The tests cover a choice in each place, the flag of each stored language, and the fallback
 * for an unknown one.
 */
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Tests.Menu;

/// <summary>The language chooser of the menu's and a level's settings: applied at once, stored, with its flag.</summary>
public class LanguageChooserTests
{
    /// <summary>
    /// A null stored value leaves the language preference absent, so the locale can decide; a given
    /// one is written before Configure and the scene load, as if left by an earlier session.
    /// </summary>
    private static (World World, HeadlessHost Host) Start(int scene, string locale = "", string? stored = null)
    {
        var world = new World();
        if (stored is not null) world.Prefs.SetString(TextLocalization.PreferenceKey, stored);
        world.Prefs.SetInt(PrefKeys.First, 1); // no first-run dialog over the menu
        KalvostGame.Configure(world, new GamePlatform { Locale = locale });
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(scene);
        host.Step(5);
        return (world, host);
    }

    private static Kalvost.Engine.Objects.GameObject? Find(World world, string path)
        => world.Find(path);

    private static string Shown(World world, string path) => Find(world, path)!.GetComponent<Text>()!.DisplayContent;

    [Fact]
    public void Choosing_in_the_menu_switches_every_visible_text_at_once_and_is_stored()
    {
        var (world, host) = Start(SceneIndex.MainMenu);
        // The component is fetched once, before the switch, and read again after it. That shows
        // the same object changing its text, without the scene being rebuilt.
        var play = Find(world, "Canvas/MainPanel/Play/Text")!.GetComponent<Text>()!;
        Assert.Equal("Play", play.DisplayContent);
        Assert.True(UITesting.ClickText(host, "Settings"));
        host.Step(1);
        Assert.True(UITesting.ClickPath(host, "Canvas/SettingsPanel/LanguageButton"));
        host.Step(1);
        // Inactive objects are included so that the lookup does not depend on which panels are
        // showing.
        var languagePanel = world.FindObjectsOfType<Kalvost.Game.Menu.LanguageChoice>(includeInactive: true).Single().LanguagePanel!;
        Assert.Equal("Canvas/LanguagePanel", UITesting.PathOf(languagePanel));
        Assert.True(languagePanel.ActiveSelf, "the panel opens");
        Assert.True(UITesting.ClickText(host, "Deutsch"));
        host.Step(1);
        Assert.Equal("German", world.Prefs.GetString(TextLocalization.PreferenceKey));
        Assert.Equal("Grafik", Shown(world, "Canvas/SettingsPanel/Heading"));
        Assert.Equal("Spielen", play.DisplayContent); // hidden texts too, for when they show
        Assert.Equal("Deutsch", Shown(world, "Canvas/SettingsPanel/LanguageButton/Text"));
        Assert.Equal(SpriteNames.FlagGerman, Find(world, "Canvas/SettingsPanel/LanguageButton/Flag")!.GetComponent<Image>()!.Sprite);
        Assert.False(languagePanel.ActiveSelf); // a choice closes the panel
    }

    [Theory]
    [InlineData("English", "flag.en")]
    [InlineData("Chinese", "flag.ch")]
    [InlineData("Japanese", "flag.jb")]
    [InlineData("French", "flag.fr")]
    [InlineData("German", "flag.ger")]
    [InlineData("Italian", "flag.itl")]
    [InlineData("Portuguese", "flag.br")]
    public void A_level_shows_the_flag_of_the_stored_language(string stored, string flag)
    {
        var (world, _) = Start(SceneIndex.FirstLevel, stored: stored);
        var controller = world.FindObjectOfType<gamecontroller>()!;
        Assert.Equal(flag, controller.FlagImage!.Sprite);
        Assert.True(SpriteNames.IsKnown(flag));
    }

    [Fact]
    public void A_choice_in_a_level_sets_the_flag_through_LangCheck_and_opening_settings_closes_the_language_panel()
    {
        var (world, host) = Start(SceneIndex.FirstLevel, locale: "ja_JP.UTF-8");
        var c = world.FindObjectOfType<gamecontroller>()!;
        Assert.Equal(SpriteNames.FlagJapanese, c.FlagImage!.Sprite); // the system locale on a first start
        // The lambda fixes the order: pause, one step, then read the title, which by then must be
        // in Japanese.
        Assert.Equal("ポーズ", new Func<string>(() => { c.pause(); host.Step(1); return Shown(world, "HUD Canvas/PausePanel/Title"); })());
        // Button 3 of the pause menu opens the settings panel, where the language button sits.
        c.PauseMenuButton(3);
        host.Step(1);
        Assert.True(UITesting.ClickPath(host, "HUD Canvas/SettingsPanel/LanguageButton"));
        Assert.True(c.LanguagePanel!.ActiveSelf);
        Assert.True(UITesting.ClickText(host, "Italiano"));
        Assert.Equal(SpriteNames.FlagItalian, c.FlagImage.Sprite);
        Assert.Equal("Grafica", Shown(world, "HUD Canvas/SettingsPanel/Title"));
        // The panel is put back by hand so that the next call meets it open; opening the settings
        // must then hide it.
        c.LanguagePanel.SetActive(true);
        c.PauseMenuButton(3);
        Assert.False(c.LanguagePanel.ActiveSelf);
    }

    [Fact]
    public void A_stored_language_outside_the_seven_shows_english_with_one_warning()
    {
        // The locale is German on purpose. If an unknown stored language fell back to the system
        // locale, the button would read "Spielen"; "Play" proves that English is used instead.
        var (world, _) = Start(SceneIndex.MainMenu, locale: "de_DE.UTF-8", stored: "Klingon");
        Assert.Equal("Play", Shown(world, "Canvas/MainPanel/Play/Text"));
        Assert.Single(world.Log.Lines, l => l.Contains("not one of the seven", StringComparison.Ordinal));
    }
}
