using System.Numerics;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content.Scenery;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content;

/// <summary>
/// Level 1, the Border Fort: two gate towers and their ramparts astride the road north, the east yard
/// behind its wall and arch, a raised keep platform to the west and an earth bank to the south-west.
/// The road (x = 0), the yard's gap (z 14..20) and the fire pit stay clear.
/// </summary>
public static class BorderFortScenery
{
    public static void Build(SceneBuildContext ctx)
    {
        var stone = Surfaces.Stone;
        for (int i = -1; i <= 1; i += 2)
        {
            Tower.Build(ctx, "Tower" + i, new Vector3(8 * i, 0, 10), 4f, 8f, stone);
            CrenellatedWall.Build(ctx, "Rampart" + i, new Vector3(9 * i, 0, 4), new Vector3(19 * i, 0, 4), 3f, 1.5f, stone);
            Banner.Build(ctx, "TowerBanner" + i, new Vector3(8 * i, 0, 8f), 180f, 6.5f, 1.4f, 3f);
            BracketTorch.Build(ctx, "TowerTorch" + i, new Vector3(8 * i - 1.3f * i, 0, 8f), 180f);
            Rubble.Build(ctx, "TowerRubble" + i, new Vector3(12.5f * i, 0, 7f), 1.2f, 7, 11 + i, stone).GameObject.AddComponent<Low>();
        }
        for (int k = 0; k < 6; k++)
            Crate.Build(ctx, "Crate" + k, new Vector3(-12 + k * 5, 0, -6 + (k % 2) * 3), 1f, k * 17f).GameObject.AddComponent<Low>();
        for (int k = 0; k < 4; k++)
            Barrel.Build(ctx, "Barrel" + k, new Vector3(-14.2f + (k % 2) * 0.9f, 0, -10.5f + (k / 2) * 0.9f));

        // the east yard, entered through an arch in the gap at z 14..20
        CrenellatedWall.Build(ctx, "YardWallSouth", new Vector3(21, 0, -35), new Vector3(21, 0, 14), 3f, 1f, stone);
        CrenellatedWall.Build(ctx, "YardWallNorth", new Vector3(21, 0, 20), new Vector3(21, 0, 35), 3f, 1f, stone);
        Arch.Build(ctx, "YardArch", new Vector3(21, 0, 17), 90f, 6f, 3.2f, 1.4f, stone, pier: 0.9f);
        for (int k = 0; k < 3; k++)
            Cart.Build(ctx, "YardCart" + k, new Vector3(31, 0, -20 + k * 14), new Vector3(2, 0.9f, 3));
        Fence.Build(ctx, "YardFence", new Vector3(34.5f, 0, -30), new Vector3(34.5f, 0, 10));
        BracketTorch.Build(ctx, "YardTorch", new Vector3(21.5f, 0, 10), 90f);

        // the keep: a stone platform up a flight of steps, west of the road
        Terrace.Build(ctx, "Keep", new Vector3(-25.5f, 0, 0), new Vector2(13, 12), 1.5f, stone, TerraceSides.None);
        Stairs.Build(ctx, "KeepStairs", new Vector3(-15.7f, 0, 0), -90f, 4f, 1.5f, stone);
        CrenellatedWall.Build(ctx, "KeepParapet", new Vector3(-31.5f, 1.5f, -5.5f), new Vector3(-31.5f, 1.5f, 5.5f), 1.2f, 0.6f, stone);
        for (int k = 0; k < 3; k++) Barrel.Build(ctx, "KeepBarrel" + k, new Vector3(-30, 1.5f, -4 + k * 0.9f));
        Banner.Build(ctx, "KeepBanner", new Vector3(-35.5f, 0, 0), 90f, 3.8f);

        // an earth bank in the south-west, ramps on its east and north sides
        Terrace.Build(ctx, "SouthBank", new Vector3(-24, 0, -24), new Vector2(10, 8), 1f, Surfaces.Dirt, TerraceSides.East | TerraceSides.North, 5f);
        Tree.Build(ctx, "BankTree0", new Vector3(-27, 1f, -26), 5.5f);
        Tree.Build(ctx, "BankTree1", new Vector3(-21, 1f, -22.5f), 4.8f, fir: true);
        Tree.Build(ctx, "YardTree", new Vector3(32, 0, 30), 5f);
        Fence.Build(ctx, "RoadFenceWest", new Vector3(-6, 0, -34), new Vector3(-6, 0, -25));
        Fence.Build(ctx, "RoadFenceEast", new Vector3(6, 0, -34), new Vector3(6, 0, -25));
    }
}
