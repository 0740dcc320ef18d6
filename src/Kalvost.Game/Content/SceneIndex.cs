namespace Kalvost.Game.Content;

/// <summary>The build list: index 0 the menu, 1 and 2 the online arena and lobby, then the story levels, then their environments.</summary>
public static class SceneIndex
{
    public const int MainMenu = 0;
    public const int OnlineArena = 1;
    public const int Lobby = 2;
    public const int FirstLevel = 3;
    public const int LevelCount = 3;

    public const string MainMenuName = "MainMenu";
    public const string OnlineArenaName = "Arena";
    public const string LobbyName = "Lobby";

    public static string LevelName(int number) => "Level" + number;

    public static string EnvironmentName(int number) => "ENV " + number;

    /// <summary>Build index of story level <paramref name="number"/> (1-based); also its unlock key.</summary>
    public static int LevelBuildIndex(int number) => FirstLevel + number - 1;
}
