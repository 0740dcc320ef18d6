namespace Kalvost.Game.Content;

/// <summary>What a scene of the build list is for.</summary>
public enum SceneKind
{
    Menu = 0,
    Online = 1,
    StoryLevel = 2,
    Arena = 3,
    Environment = 4,
}
