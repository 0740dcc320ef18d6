/*
 * Encloses a square centred on the origin, reaching half units each way, with four crenellated
 * walls whose ends meet at the corners and a tower over each meeting point. North is +Z and east
 * is +X. Since each wall is twice half long, a half of zero makes CrenellatedWall throw.
 */
using System.Numerics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>The crenellated square of walls round a level, with a tower on each corner.</summary>
public static class BoundaryWalls
{
    public static void Build(SceneBuildContext ctx, float half, float height, Material surface)
    {
        CrenellatedWall.Build(ctx, "WallNorth", new Vector3(-half, 0, half), new Vector3(half, 0, half), height, 1f, surface);
        CrenellatedWall.Build(ctx, "WallSouth", new Vector3(-half, 0, -half), new Vector3(half, 0, -half), height, 1f, surface);
        CrenellatedWall.Build(ctx, "WallEast", new Vector3(half, 0, -half), new Vector3(half, 0, half), height, 1f, surface);
        CrenellatedWall.Build(ctx, "WallWest", new Vector3(-half, 0, -half), new Vector3(-half, 0, half), height, 1f, surface);
        // The signs give both name and place: sx = 1 with sz = -1 makes CornerTowerSE at (half, 0,
        // -half).
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                Tower.Build(ctx, $"CornerTower{(sz > 0 ? 'N' : 'S')}{(sx > 0 ? 'E' : 'W')}", new Vector3(sx * half, 0, sz * half), 3.2f, height + 2.5f, surface);
    }
}
