using Kalvost.Engine;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.Core;

/// <summary>The game's tags, registered in a world (with <see cref="GameLayers"/>) before any scene is built.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Dragon = "Dragon";
    public const string DoorOpenEnemy = "DoorOpenEnemy";
    public const string Ai = "Ai";
    public const string Player1 = "Player 1";
    public const string Player2 = "Player 2";
    public const string Untagged = TagRegistry.Untagged;

    /// <summary>The engine's own tag of the camera the renderer draws through.</summary>
    public const string MainCamera = "MainCamera";

    public static void Register(World world)
    {
        world.Tags.Register(Player, Enemy, Dragon, DoorOpenEnemy, Ai, Player1, Player2);
        GameLayers.Register(world);
    }
}
