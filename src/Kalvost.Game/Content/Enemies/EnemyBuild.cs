namespace Kalvost.Game.Content.Enemies;

/// <summary>Which enemy a prefab builds, and whether it carries the parts only a drawn level needs.</summary>
public sealed record EnemyBuild
{
    public static EnemyBuild Fighter { get; } = new();

    public static EnemyBuild Troll { get; } = new() { Kind = AI.EnemyAI.EnemyType.Troll };

    public static EnemyBuild Gunman { get; } = new() { Kind = AI.EnemyAI.EnemyType.Shooter };

    public AI.EnemyAI.EnemyType Kind { get; init; } = AI.EnemyAI.EnemyType.Normal;

    /// <summary>A health bar over the head (a world-space canvas).</summary>
    public bool HealthBar { get; init; } = true;

    /// <summary>A translucent view cone drawn on the ground (rebuilt when the enemy moves).</summary>
    public bool ShowViewCone { get; init; }

    /// <summary>The cone watches the player (patrols) instead of fellow enemies (partner check).</summary>
    public bool WatchPlayer { get; init; }
}
