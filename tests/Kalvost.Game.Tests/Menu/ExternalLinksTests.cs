/*
 * Runs the configured game headless with a links file in a temporary folder, and collects the
 * addresses that would go to the browser. Each test calls Menu to set up the file, the world and
 * the main menu scene, then clicks buttons by their label and compares _opened with what it
 * expects. xUnit builds a new instance for each case, so folder and list start empty, and Dispose
 * deletes the folder afterwards.
 */
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Tests.Menu;

/// <summary>The menu's web links: addresses from the configuration file, checked before the system sees them.</summary>
public sealed class ExternalLinksTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-links").FullName;
    private readonly List<Uri> _opened = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Passing null leaves the file unwritten while LinksFile still names its path, which makes the
    /// missing-file case.
    /// </summary>
    private (World World, HeadlessHost Host) Menu(string? config)
    {
        string path = Path.Combine(_dir, ExternalLinks.FileName);
        if (config is not null) File.WriteAllText(path, config);
        var world = new World();
        world.Prefs.SetInt(PrefKeys.First, 1); // past the first-run dialog, which covers the menu
        KalvostGame.Configure(world, new GamePlatform { OpenLink = _opened.Add, LinksFile = path });
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(SceneIndex.MainMenu);
        host.Step(2);
        return (world, host);
    }

    [Fact]
    public void The_menu_buttons_open_the_configured_addresses_in_the_browser()
    {
        var (world, host) = Menu("""{"moreGames": "https://games.example/kalvost", "social": "http://social.example/k"}""");
        Assert.True(UITesting.ClickText(host, "More games"));
        Assert.True(UITesting.ClickText(host, "Community"));
        Assert.Equal(new[] { "https://games.example/kalvost", "http://social.example/k" }, _opened.Select(u => u.AbsoluteUri));
    }

    /// <summary>
    /// The second argument is a fragment of the expected log line: some cases look for the quoted
    /// value, others for the reason. The last two make the whole file unusable, not just one entry.
    /// </summary>
    [Theory]
    [InlineData("""{"moreGames": "file:///etc/passwd"}""", "refused moreGames 'file:///etc/passwd'")]
    [InlineData("""{"moreGames": "javascript:alert(1)"}""", "not an http or https address")]
    [InlineData("""{"moreGames": "ftp://games.example/"}""", "not an http or https address")]
    [InlineData("""{"moreGames": 42}""", "refused moreGames '42'")]
    [InlineData("""not json""", "cannot read")]
    [InlineData("""[1, 2]""", "holds no object")]
    public void A_bad_address_is_refused_logged_and_never_passed_to_the_system(string config, string logged)
    {
        var (world, host) = Menu(config);
        Assert.True(world.Log.Contains(logged), string.Join("\n", world.Log.Lines));
        Assert.True(UITesting.ClickText(host, "More games"));
        Assert.Equal(ExternalLinks.DefaultMoreGames, Assert.Single(_opened).AbsoluteUri); // the default stands in
        // A direct call is held to the same check: it returns false, and the list still holds only
        // the default opened by the click.
        Assert.False(world.GetOrAddSystem<ExternalLinks>().Open("file:///etc/passwd"));
        Assert.Single(_opened);
    }

    [Fact]
    public void Without_a_file_the_defaults_are_used()
    {
        var (world, host) = Menu(null);
        Assert.True(UITesting.ClickText(host, "Community"));
        Assert.Equal(ExternalLinks.DefaultSocial, Assert.Single(_opened).AbsoluteUri);
    }
}
