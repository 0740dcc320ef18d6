using Kalvost.Engine;

namespace Kalvost.Game.Core;

/// <summary>The game's tags and layers, registered in a world before any scene is built.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Dragon = "Dragon";
    public const string DoorOpenEnemy = "DoorOpenEnemy";
    public const string Ai = "Ai";
    public const string Player1 = "Player 1";
    public const string Player2 = "Player 2";
    public const string Untagged = "Untagged";

    /// <summary>Layer of copies of other online players.</summary>
    public const int RemotePlayerLayer = 9;

    public static void Register(World world)
    {
        world.Tags.Register(Player, Enemy, Dragon, DoorOpenEnemy, Ai, Player1, Player2);
        world.Layers.Register(8, "Player");
        world.Layers.Register(RemotePlayerLayer, "RemotePlayer");
        world.Layers.Register(10, "Enemy");
        world.Layers.Register(11, "Ground");
    }
}
