using Kalvost.Desktop.Game;

namespace Kalvost.Desktop;

/// <summary>Entry point: the game in a desktop window.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        using var game = new DesktopGame();
        return new DesktopApp(game.Configure) { ScriptEnemies = new GameScriptEnemies(), Options = game.Apply, Export = DesktopGame.ExportBundle }.Run(args);
    }
}
