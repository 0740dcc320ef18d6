using Kalvost.Engine;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Ads;

namespace Kalvost.Game.Content;

/// <summary>Prepares a world to run the game: tags and layers, the build list, saved settings and platform services.</summary>
public static class KalvostGame
{
    public const string AdsGameId = "kalvost-house";

    public static void Configure(World world)
    {
        GameTags.Register(world);
        var scenes = world.Scenes;
        scenes.Add(MainMenuScene.Definition);                       // 0
        scenes.Add(OnlineScenes.Arena);                            // 1
        scenes.Add(OnlineScenes.Lobby);                            // 2
        for (int n = 1; n <= SceneIndex.LevelCount; n++) scenes.Add(StoryLevels.Level(n));
        for (int n = 1; n <= SceneIndex.LevelCount; n++) scenes.Add(StoryLevels.Environment(n));
        GraphicsEffects.RestoreSaved(world);
        world.GetOrAddSystem<HouseAdService>().Initialize(AdsGameId);
    }
}
