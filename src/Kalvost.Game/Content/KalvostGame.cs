using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;
using Kalvost.Game.Net;
using Kalvost.Toolkit.Ads;
using Kalvost.Toolkit.Cameras;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Content;

/// <summary>Prepares a world to run the game: tags and layers, the build list, the prefabs, saved settings and platform services.</summary>
public static class KalvostGame
{
    public const string AdsGameId = "kalvost-house";

    /// <summary>Sets the world up for the game; <paramref name="platform"/> says what the machine offers (none: headless defaults).</summary>
    public static void Configure(World world, GamePlatform? platform = null)
    {
        GameTags.Register(world);
        GameKeyMap.Install(world);
        SceneRoster.AddTo(world.Scenes);
        world.Scenes.Add(Kalvost.Toolkit.Character.Sandbox.CharacterSandbox.Create(GameKeyMap.CharacterNames)); // a test scene: --scene CharacterSandbox
        GamePrefabs.Register(world.Resources);
        EnvironmentBundleTypes.Register(world.GetOrAddSystem<BundleSystem>().Types);
        GraphicsEffects.RestoreSaved(world);
        Texts.GameTexts.Register(world.GetOrAddSystem<TextLocalization>());
        // mouse presses that hit no UI go to the scene object under the pointer ("OnMouseDown" and friends)
        world.GetOrAddSystem<UISystem>().WorldPicker = screen => CameraProjection.Pick(world, screen);
        var ads = world.GetOrAddSystem<HouseAdService>();
        var audio = world.GetOrAddSystem<AudioSystem>();
        ads.GetAudioPaused = () => audio.Paused;
        ads.SetAudioPaused = paused => audio.Paused = paused;
        ads.Configure(HousePromos.Settings); // initialised by the menu's ad object, once per run
        world.Scenes.Add(AdTestingScene.Definition); // a developer scene after the game's own: --scene AdTesting
        if (platform is not null) Apply(world, platform);
    }

    private static void Apply(World world, GamePlatform platform)
    {
        world.GetOrAddSystem<TextLocalization>().SystemLocale = platform.Locale;
        var links = world.GetOrAddSystem<ExternalLinks>();
        links.Opener = platform.OpenLink;
        if (platform.LinksFile is { } linksFile) links.LoadConfiguration(linksFile);
        if (platform.CacheDirectory is { } cache) world.GetOrAddSystem<BundleSystem>().CacheRoot = cache;
        world.GetOrAddSystem<LocalContent>().Host = platform.HostLocalContent;
        // the saved volumes, mouse look and key bindings; the window applies its part once it is open
        world.GetOrAddSystem<SettingsService>().Load();
        var net = world.GetOrAddSystem<NetSession>();
        net.Settings.Nickname = platform.Nickname;
        if (platform.Server is { } server)
        {
            net.Settings.Host = server.Host;
            net.Settings.Port = server.Port;
            return;
        }
        // asked the first time the game goes online, not at start: a story-only session runs no server
        if (platform.HostLocalServer is { } host)
            net.PrepareSettings = s =>
            {
                if (host() is not { } local) return;
                s.Host = local.Host;
                s.Port = local.Port;
            };
    }
}
