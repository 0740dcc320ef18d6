using System.Numerics;
using Kalvost.Desktop.Scripting;
using Kalvost.Engine;
using Kalvost.Game.AI;
using Kalvost.Game.Net;

namespace Kalvost.Desktop.Game;

/// <summary>The game's standing enemies for scripts: enemy, zombie and gunman brains still running and not yet down, and online opponents standing.</summary>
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
        // zombies standing (a fallen one rises again) and pistol gunmen have brains of their own
        foreach (var z in world.FindObjectsOfType<ZombieAI>())
            if (z.gotUp && z.Enabled) Closer(z.Transform.Position, from, ref best, ref position, ref found);
        foreach (var g in world.FindObjectsOfType<Gunman>())
            if (!g.IsDead && g.Enabled) Closer(g.Transform.Position, from, ref best, ref position, ref found);
        // online: copies of other players marked as opponents, still standing
        if (NetOpponents.TryFindNearest(world, from, metres, out var opponent)) Closer(opponent, from, ref best, ref position, ref found);
        return found;
    }

    private static void Closer(Vector3 at, Vector3 from, ref float best, ref Vector3 position, ref bool found)
    {
        float d = Vector3.DistanceSquared(at, from);
        if (d <= best) (best, position, found) = (d, at, true);
    }
}
