using Kalvost.Engine;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.Core;

/// <summary>The game's physics layers and the masks built from them, registered with the world's layer list.</summary>
public static class GameLayers
{
    public const int Default = LayerRegistry.Default;
    public const int IgnoreRaycast = LayerRegistry.IgnoreRaycast;
    public const int Player = 8;

    /// <summary>Copies of other online players.</summary>
    public const int RemotePlayer = 9;

    public const int Enemy = 10;
    public const int Ground = 11;

    /// <summary>What blocks sight and bullets: level geometry on the ground layer and untouched default objects.</summary>
    public const int ObstacleMask = (1 << Ground) | (1 << Default);

    /// <summary>The game's own layers with their names, as the world's layer list holds them.</summary>
    public static IReadOnlyList<(int Layer, string Name)> Named { get; } = new[]
    {
        (Player, "Player"),
        (RemotePlayer, "RemotePlayer"),
        (Enemy, "Enemy"),
        (Ground, "Ground"),
    };

    public static int Mask(int layer) => 1 << layer;

    public static void Register(World world)
    {
        foreach (var (layer, name) in Named) world.Layers.Register(layer, name);
    }
}
