using System.Numerics;
using Kalvost.Desktop.Scripting;
using Kalvost.Engine;
using Kalvost.Game.AI;

namespace Kalvost.Desktop.Game;

/// <summary>The game's standing enemies for scripts: enemy brains still running and not yet at zero health.</summary>
internal sealed class GameScriptEnemies : IScriptEnemies
{
    public bool TryFindNearest(World world, Vector3 from, float metres, out Vector3 position)
    {
        position = default;
        float best = metres * metres;
        bool found = false;
        foreach (var e in world.FindObjectsOfType<EnemyAI>())
        {
            // a fallen body keeps its brain, disabled, until it is removed (or for good where the level keeps bodies)
            if (e.health <= 0 || !e.Enabled) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, from);
            if (d > best) continue;
            (best, position, found) = (d, e.Transform.Position, true);
        }
        return found;
    }
}
