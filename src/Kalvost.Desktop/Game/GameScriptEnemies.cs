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
        // a fallen enemy's brain is disabled, so it is not among these
        foreach (var e in world.FindObjectsOfType<EnemyAI>())
        {
            if (e.health <= 0) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, from);
            if (d > best) continue;
            (best, position, found) = (d, e.Transform.Position, true);
        }
        return found;
    }
}
