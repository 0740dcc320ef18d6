using Kalvost.Game.AI;

namespace Kalvost.Game.Content.Enemies;

/// <summary>Which enemy a prefab builds, and whether it carries the parts only a drawn level needs.</summary>
public sealed record EnemyBuild
{
    public static EnemyBuild Fighter { get; } = new() { Definition = EnemyDefinition.Fighter };

    public static EnemyBuild Troll { get; } = new() { Definition = EnemyDefinition.Troll };

    public static EnemyBuild Gunman { get; } = new() { Definition = EnemyDefinition.Gunman };

    /// <summary>The kind's body, figures and weapon.</summary>
    public EnemyDefinition Definition { get; init; } = EnemyDefinition.Fighter;

    private readonly EnemyAI.EnemyType? _kind;

    /// <summary>The brain's type: the definition's unless set (a fighter's body may carry another brain).</summary>
    public EnemyAI.EnemyType Kind
    {
        get => _kind ?? Definition.Type;
        init => _kind = value;
    }

    /// <summary>A health bar over the head (a world-space canvas).</summary>
    public bool HealthBar { get; init; } = true;

    /// <summary>A translucent view cone drawn on the ground (rebuilt when the enemy moves).</summary>
    public bool ShowViewCone { get; init; }

    /// <summary>The cone watches the player (patrols) instead of fellow enemies (partner check).</summary>
    public bool WatchPlayer { get; init; }
}
