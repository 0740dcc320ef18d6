/*
 * Checks that what a GamePlatform carries reaches the world's systems when the game is configured:
 * locale, link opener, nickname, server and cache folder. Each test configures a new headless
 * world and reads the values back from the system that uses them. Starting a local server is the
 * exception, as it has to wait until it is asked for.
 */
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Hosting;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;
using Kalvost.Game.Net;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Tests.Core;

public class GamePlatformTests
{
    [Fact]
    public void Configure_applies_locale_link_opener_nickname_and_a_given_server()
    {
        var w = new HeadlessHost().World;
        Action<Uri> open = _ => { };
        KalvostGame.Configure(w, new GamePlatform { Locale = "de_DE.UTF-8", OpenLink = open, Nickname = "ana", Server = new ServerEndpoint("10.0.0.5", 6000) });
        Assert.Equal("de_DE.UTF-8", w.GetOrAddSystem<TextLocalization>().SystemLocale);
        Assert.Same(open, w.GetOrAddSystem<ExternalLinks>().Opener);
        var net = w.GetOrAddSystem<NetSession>();
        Assert.Equal(("ana", "10.0.0.5", 6000), (net.Settings.Nickname, net.Settings.Host, net.Settings.Port));
        // With a server already given there is nothing to look up later, so no preparation step is
        // installed.
        Assert.Null(net.PrepareSettings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_server_the_local_one_is_asked_for_only_when_the_game_goes_online(bool started)
    {
        var w = new HeadlessHost().World;
        int asked = 0;
        // The counter shows when the delegate runs: 0 after configuring, 1 after PrepareSettings.
        // Null stands for a server that could not start.
        KalvostGame.Configure(w, new GamePlatform { HostLocalServer = () => { asked++; return started ? new ServerEndpoint("127.0.0.1", 40123) : null; } });
        var net = w.GetOrAddSystem<NetSession>();
        Assert.Equal(0, asked);
        var settings = net.Settings;
        // Called by hand in place of the session going online. With a server the settings take its
        // port, 40123; with null they keep 5055.
        net.PrepareSettings!(settings);
        Assert.Equal(1, asked);
        Assert.Equal(started ? 40123 : 5055, settings.Port); // a server that could not start leaves the default
    }

    [Fact]
    public void The_platform_s_cache_folder_holds_downloaded_content()
    {
        // A fresh name under the temp folder, which the test never creates, so the folder's
        // existence below shows that the game made it.
        var dir = Path.Combine(Path.GetTempPath(), "kalvost-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var w = new HeadlessHost().World;
            KalvostGame.Configure(w, new GamePlatform { CacheDirectory = dir });
            Assert.Equal(Path.GetFullPath(dir), w.GetOrAddSystem<BundleSystem>().Cache.Root);
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            // Runs after a failed assertion too. The check is needed because Delete throws when
            // the folder was never created.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
