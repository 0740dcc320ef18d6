using System.Numerics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content.Scenery;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content;

/// <summary>
/// Level 3, the Throne Hall: a walled, roofed hall of two column rows (a skylight along the ridge lets the
/// sun in), the throne on a stepped dais at its north end, banners and torches on the walls; an arch in the
/// east wall (z -12..-6) leads through a passage to the guard chamber.
/// </summary>
public static class ThroneHallScenery
{
    public const float WallX = 13.5f, WallHeight = 7f;

    public static void Build(SceneBuildContext ctx)
    {
        var stone = Surfaces.Stone;
        for (int row = -1; row <= 1; row += 2)
            for (int k = 0; k < 6; k++)
                Column.Build(ctx, $"Pillar{row}_{k}", new Vector3(6 * row, 0, -20 + k * 9), WallHeight, 0.7f, stone).GameObject.AddComponent<Low>();

        var walls = SceneryParts.Root(ctx, "HallWalls", "HallWall", Vector3.Zero);
        SceneryParts.Box(ctx, walls, "HallWallWest", new Vector3(-WallX, WallHeight / 2f, 0), new Vector3(1, WallHeight, 71), stone);
        SceneryParts.Box(ctx, walls, "HallWallEastSouth", new Vector3(WallX, WallHeight / 2f, -24), new Vector3(1, WallHeight, 23), stone);
        SceneryParts.Box(ctx, walls, "HallWallEastNorth", new Vector3(WallX, WallHeight / 2f, 15.25f), new Vector3(1, WallHeight, 40.5f), stone);
        Arch.Build(ctx, "ChamberArch", new Vector3(WallX, 0, -9), 90f, 6f, 4f, 1.2f, stone, pier: 0.5f);
        SceneryParts.Overhead(ctx, walls, "HallWallOverArch", PrimitiveShape.Cube, new Vector3(WallX, 6f, -9), new Vector3(1, 2f, 7f), stone);
        Roof.Build(ctx, "HallRoof", new Vector3(0, 0, 0), 0f, WallX * 2f + 1f, 71f, WallHeight, 4f, Surfaces.Brick, skylight: 5f);

        // the throne's dais: four steps up from the hall, the exit on its top
        Stairs.Build(ctx, "DaisSteps", new Vector3(0, 0, 26.8f), 0f, 10f, 0.8f, stone);
        var dais = SceneryParts.Root(ctx, "Dais", "Dais", new Vector3(0, 0, 32f));
        SceneryParts.Box(ctx, dais, "DaisTop", new Vector3(0, 0.4f, 0), new Vector3(10, 0.8f, 6f), stone);
        SceneryParts.Overhead(ctx, dais, "DaisCarpet", PrimitiveShape.Cube, new Vector3(0, 0.82f, -1f), new Vector3(3, 0.04f, 3.6f), Surfaces.Cloth);
        SceneryParts.Box(ctx, dais, "ThroneSeat", new Vector3(0, 1.1f, 1.9f), new Vector3(1.8f, 0.6f, 1.2f), Surfaces.Wood);
        SceneryParts.Box(ctx, dais, "ThroneBack", new Vector3(0, 2.2f, 2.5f), new Vector3(1.8f, 2.2f, 0.25f), Surfaces.Wood);
        Banner.Build(ctx, "ThroneBanner", new Vector3(0, 0, 35.5f), 180f, 5.8f, 2.4f, 3.6f);

        for (int k = 0; k < 4; k++)
        {
            float z = -24.5f + k * (k < 2 ? 18f : 15f);
            Banner.Build(ctx, "BannerWest" + k, new Vector3(-WallX + 0.5f, 0, z), 90f, 5.6f);
            Banner.Build(ctx, "BannerEast" + k, new Vector3(WallX - 0.5f, 0, z + 4.5f), -90f, 5.6f);
        }
        for (int k = 0; k < 3; k++)
        {
            float z = -16 + k * 18;
            BracketTorch.Build(ctx, "TorchWest" + k, new Vector3(-WallX + 0.5f, 0, z), 90f);
            BracketTorch.Build(ctx, "TorchEast" + k, new Vector3(WallX - 0.5f, 0, z + 2f), -90f);
        }

        // the guard chamber east of the hall, entered through a gap at z -12..-6
        CrenellatedWall.Build(ctx, "ChamberWallSouth", new Vector3(19, 0, -35), new Vector3(19, 0, -12), 4f, 1f, stone);
        CrenellatedWall.Build(ctx, "ChamberWallNorth", new Vector3(19, 0, -6), new Vector3(19, 0, 35), 4f, 1f, stone);
        BracketTorch.Build(ctx, "ChamberTorch", new Vector3(19.5f, 0, -4), 90f);
        Terrace.Build(ctx, "ChamberGallery", new Vector3(30, 0, -30.5f), new Vector2(9, 7), 1f, stone, TerraceSides.North, 4f);
        Rubble.Build(ctx, "PassageRubble", new Vector3(16.3f, 0, -30), 1.4f, 9, 31, stone).GameObject.AddComponent<Low>();
        for (int k = 0; k < 4; k++) Barrel.Build(ctx, "ChamberBarrel" + k, new Vector3(34.2f - (k % 2) * 0.9f, 0, 28 + (k / 2) * 0.9f));
        for (int k = 0; k < 3; k++) Crate.Build(ctx, "ChamberCrate" + k, new Vector3(33.8f - k * 1.3f, 0, 33.6f), 1.1f, k * 12f);
    }
}
