namespace Kalvost.Game.Content;

/// <summary>
/// One scene of the build list. <paramref name="Number"/> is the story level (or the level an
/// environment belongs to), 0 for the others. A placeholder is planned but not built yet: its
/// scene says "coming soon" and the level list will not start it.
/// </summary>
public sealed record RosterEntry(int BuildIndex, string SceneName, SceneKind Kind, int Number, string Title, bool Built)
{
    public bool IsPlaceholder => !Built;

    /// <summary>A story level a player can start: built, not a placeholder.</summary>
    public bool IsPlayableStoryLevel => Kind == SceneKind.StoryLevel && Built;
}
