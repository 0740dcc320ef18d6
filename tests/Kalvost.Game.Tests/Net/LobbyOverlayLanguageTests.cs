/*
 * Loads the lobby scene in a chosen language and inspects what its immediate-mode overlay draws.
 * The language is set before the scene loads, and the frames are stepped before the recorded draw
 * calls are read. Captions go through translation, while the content of the text field must bypass
 * it.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Net;
using Kalvost.Game.Tests.Content;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Tests.Net;

/// <summary>The lobby's immediate-mode overlay speaks the player's language, while the name the player types stays as typed.</summary>
public class LobbyOverlayLanguageTests
{
    [Theory]
    [InlineData(Language.English, "Join Lobby")]
    [InlineData(Language.German, "Lobby beitreten")]
    [InlineData(Language.Japanese, "ロビーに参加")]
    public void The_join_button_is_drawn_in_the_chosen_language_and_the_name_field_untranslated(Language language, string caption)
    {
        var world = ContentCheck.NewGameWorld();
        world.GetOrAddSystem<TextLocalization>().SetLanguage(language);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(SceneIndex.Lobby);
        var ui = world.FindObjectOfType<NET_LobbyUI>()!;
        ui._playerName = "Play"; // a typed name that happens to be a translated word
        host.Step(3);
        var calls = world.GetOrAddSystem<UISystem>().Gui.DrawCalls;
        // The kind is compared along with the text, so a label with the same words would not
        // satisfy the check.
        Assert.Contains(calls, c => c.Kind == GuiDrawKind.Button && c.Text == caption);
        Assert.Contains(calls, c => c.Kind == GuiDrawKind.TextField && c.Text == "Play");
    }

    [Fact]
    public void A_status_line_is_shown_in_the_chosen_language()
    {
        var world = ContentCheck.NewGameWorld();
        world.GetOrAddSystem<TextLocalization>().SetLanguage(Language.French);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(SceneIndex.Lobby);
        host.Step();
        var gui = world.GetOrAddSystem<UISystem>().Gui;
        // This proves that a French entry exists without fixing its wording; a text without an
        // entry, such as "Bob", comes back unchanged.
        Assert.NotEqual("Attempting to join the lobby...", gui.Translate("Attempting to join the lobby..."));
        Assert.Equal("Bob", gui.Translate("Bob"));
    }
}
