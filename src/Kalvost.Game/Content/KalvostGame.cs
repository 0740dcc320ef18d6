using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Game.Core;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.Ads;
using Kalvost.Toolkit.Cameras;

namespace Kalvost.Game.Content;

/// <summary>Prepares a world to run the game: tags and layers, the build list, the prefabs, saved settings and platform services.</summary>
public static class KalvostGame
{
    public const string AdsGameId = "kalvost-house";

    public static void Configure(World world)
    {
        GameTags.Register(world);
        GameKeyMap.Install(world);
        SceneRoster.AddTo(world.Scenes);
        world.Scenes.Add(Kalvost.Toolkit.Character.Sandbox.CharacterSandbox.Create(GameKeyMap.CharacterNames)); // a test scene: --scene CharacterSandbox
        GamePrefabs.Register(world.Resources);
        GraphicsEffects.RestoreSaved(world);
        // mouse presses that hit no UI go to the scene object under the pointer ("OnMouseDown" and friends)
        world.GetOrAddSystem<UISystem>().WorldPicker = screen => CameraProjection.Pick(world, screen);
        var ads = world.GetOrAddSystem<HouseAdService>();
        var audio = world.GetOrAddSystem<AudioSystem>();
        ads.GetAudioPaused = () => audio.Paused;
        ads.SetAudioPaused = paused => audio.Paused = paused;
        ads.Configure(HousePromos.Settings);
        ads.Initialize(AdsGameId);
    }
}
