namespace Kalvost.Game.Content;

/// <summary>
/// Build indexes and scene names: 0 the menu, 1 and 2 the online arena and lobby, 3 to 12 the ten
/// story levels, 13 the gladiator arena, then the environments (loaded by name). The full table,
/// with what is built, is <see cref="SceneRoster"/>.
/// </summary>
public static class SceneIndex
{
    public const int MainMenu = 0;
    public const int OnlineArena = 1;
    public const int Lobby = 2;
    public const int FirstLevel = 3;

    /// <summary>Story levels planned in docs/levels.md (built or not).</summary>
    public const int StoryLevelCount = 10;

    public const int GladiatorArena = FirstLevel + StoryLevelCount;
    public const int FirstEnvironment = GladiatorArena + 1;

    public const string MainMenuName = "MainMenu";
    public const string OnlineArenaName = "Arena";
    public const string LobbyName = "Lobby";
    public const string GladiatorArenaName = "GladiatorArena";

    public static string LevelName(int number) => "Level" + number;

    public static string EnvironmentName(int number) => "ENV " + number;

    /// <summary>Build index of story level <paramref name="number"/> (1-based); also its unlock key.</summary>
    public static int LevelBuildIndex(int number) => FirstLevel + number - 1;
}
