/*
 * Scans the networked players for the closest enemy copy within a radius, working in squared
 * distances throughout.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;

namespace Kalvost.Game.Net;

/// <summary>Where the online opponents stand: copies of other players marked as enemies and not down (for scripted runs).</summary>
public static class NetOpponents
{
    public static bool TryFindNearest(World world, Vector3 from, float metres, out Vector3 position)
    {
        position = default;
        // The range is the first bar to beat: 10 metres gives 100, so a player 12 away (144) is
        // skipped and one 6 away lowers it to 36.
        float best = metres * metres;
        bool found = false;
        foreach (var p in world.FindObjectsOfType<NET_SyncPlayer>())
        {
            if (p.View is not { IsMine: false } || !p.GameObject.CompareTag(GameTags.Enemy)) continue;
            // A character without a HealthController still counts as standing.
            if (p.GetComponent<HealthController>() is { } health && health.CurrentHealth <= 0) continue;
            float d = Vector3.DistanceSquared(p.Transform.Position, from);
            if (d > best) continue;
            (best, position, found) = (d, p.Transform.Position, true);
        }
        return found;
    }
}
