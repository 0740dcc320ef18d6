using System.Numerics;
using Kalvost.Engine;

namespace Kalvost.Desktop.Scripting;

/// <summary>
/// Where a game's standing enemies are, for a script's face-nearest and fights. The game's desktop
/// wiring supplies it, since what counts as a standing enemy is the game's own.
/// </summary>
public interface IScriptEnemies
{
    /// <summary>The nearest standing enemy to <paramref name="from"/> within <paramref name="metres"/>, if any.</summary>
    bool TryFindNearest(World world, Vector3 from, float metres, out Vector3 position);
}
