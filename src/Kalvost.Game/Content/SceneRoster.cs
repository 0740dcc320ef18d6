using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content;

/// <summary>
/// The build list as one table: every scene's build index, name, kind, title and whether it is
/// built. The build list, the level list and the level-clear Next all read it, so a level is
/// added in one place, in any order, by flipping its row to built.
/// </summary>
public static class SceneRoster
{
    private static readonly RosterEntry[] Table =
    {
        new(SceneIndex.MainMenu, SceneIndex.MainMenuName, SceneKind.Menu, 0, "Main menu", Built: true),
        new(SceneIndex.OnlineArena, SceneIndex.OnlineArenaName, SceneKind.Online, 0, "Online arena", Built: true),
        new(SceneIndex.Lobby, SceneIndex.LobbyName, SceneKind.Online, 0, "Lobby", Built: true),
        Story(1, "The Border Fort"),
        Story(2, "The Forest Road"),
        Story(3, "The Throne Hall"),
        Story(4, "The Old Quarter"),
        Story(5, "The Flooded Crypt"),
        Story(6, "The Burning Village"),
        Story(7, "The Gunmen's Camp"),
        Story(8, "The Dragon's Pass"),
        Story(9, "The Mountain Gate"),
        Story(10, "The Emperor's Court"),
        new(SceneIndex.GladiatorArena, SceneIndex.GladiatorArenaName, SceneKind.Arena, 0, "The Gladiator Arena", Built: true),
        // environments are loaded by name, so their indexes only follow the table's order
        Environment(1, 0),
        Environment(2, 1),
        Environment(3, 2),
        Environment(4, 3),
        Environment(6, 4),
        Environment(8, 5),
        Environment(5, 6),
        Environment(7, 7),
        Environment(10, 8),
    };

    public static IReadOnlyList<RosterEntry> Entries => Table;

    /// <summary>The entry at a build index, or null past the table.</summary>
    public static RosterEntry? At(int buildIndex) => (uint)buildIndex < (uint)Table.Length ? Table[buildIndex] : null;

    /// <summary>The row of story level <paramref name="number"/> (1 to 10).</summary>
    public static RosterEntry StoryLevel(int number)
    {
        if (number < 1 || number > SceneIndex.StoryLevelCount)
            throw new ArgumentOutOfRangeException(nameof(number), number, $"Story levels are 1 to {SceneIndex.StoryLevelCount}.");
        return Table[SceneIndex.LevelBuildIndex(number)];
    }

    /// <summary>
    /// True when the story level at this build index may offer Next on level clear: the following
    /// index is a built story level. Before a placeholder, after the last level and outside story
    /// levels it is false.
    /// </summary>
    public static bool OffersNext(int buildIndex)
        => At(buildIndex) is { Kind: SceneKind.StoryLevel } && At(buildIndex + 1) is { IsPlayableStoryLevel: true };

    /// <summary>Registers every row in order; a row whose index or name disagrees with the list is a build error.</summary>
    public static void AddTo(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (var e in Table)
        {
            var definition = Definition(e);
            if (definition.Name != e.SceneName)
                throw new InvalidOperationException($"The roster row {e.BuildIndex} names '{e.SceneName}' but its builder makes '{definition.Name}'.");
            int index = scenes.Add(definition);
            if (index != e.BuildIndex)
                throw new InvalidOperationException($"The roster row '{e.SceneName}' wants build index {e.BuildIndex} but landed at {index}; the build list must start with the roster.");
        }
    }

    private static SceneDefinition Definition(RosterEntry e)
    {
        if (e.IsPlaceholder) return ComingSoonScene.Definition(e);
        return e.Kind switch
        {
            SceneKind.Menu => MainMenuScene.Definition,
            SceneKind.Online when e.BuildIndex == SceneIndex.OnlineArena => OnlineScenes.Arena,
            SceneKind.Online when e.BuildIndex == SceneIndex.Lobby => OnlineScenes.Lobby,
            SceneKind.StoryLevel => StoryLevels.Level(e.Number),
            SceneKind.Arena => GladiatorArenaScene.Definition,
            SceneKind.Environment => StoryLevels.Environment(e.Number),
            _ => throw new InvalidOperationException($"The roster row '{e.SceneName}' ({e.Kind}) is marked built but has no builder."),
        };
    }

    // a story level is built when the level builders have it
    private static RosterEntry Story(int number, string title)
        => new(SceneIndex.LevelBuildIndex(number), SceneIndex.LevelName(number), SceneKind.StoryLevel, number, title, StoryLevels.IsBuilt(number));

    private static RosterEntry Environment(int number, int slot)
        => new(SceneIndex.FirstEnvironment + slot, SceneIndex.EnvironmentName(number), SceneKind.Environment, number, SceneIndex.EnvironmentName(number), Built: true);
}
