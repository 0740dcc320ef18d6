using Kalvost.Engine.Objects;
using Kalvost.Game.AI;
using Kalvost.Game.Level;

namespace Kalvost.Game.Content;

/// <summary>On an arena enemy: its death is counted by the arena and lets the next enemy in.</summary>
public sealed class ArenaEnemy : Behaviour
{
    protected override void Start()
    {
        var arena = World.FindObjectOfType<LevelController_Gladiator>();
        var enemy = GetComponent<EnemyAI>();
        if (arena is null || enemy is null) return;
        enemy.OnDeath.AddListener(arena.GetEnemyLength);
        enemy.OnDeath.AddListener(arena.GenerateEnemyAgain);
    }
}
