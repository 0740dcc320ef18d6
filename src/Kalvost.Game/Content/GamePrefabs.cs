using Kalvost.Engine.Objects;
using Kalvost.Game.Content.Enemies;

namespace Kalvost.Game.Content;

/// <summary>The game's object templates, registered by name so code can load them and the content check can build each.</summary>
public static class GamePrefabs
{
    public static IReadOnlyList<Prefab> All { get; } = new[] { EnemyPrefabs.Fighter, EnemyPrefabs.Troll, EnemyPrefabs.Gunman, NetPlayerPrefab.Prefab, ArenaPickups.Dropped };

    public static void Register(PrefabRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var p in All)
            if (resources.Find(p.Name) is null) resources.Register(p);
    }
}
