using System.Numerics;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content.Scenery;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content;

/// <summary>
/// Level 2, the Forest Road: broadleaf trees and firs along the road, the hedge round the western
/// clearing (entered through its gap at z 0..6), fenced verges, two wooded knolls and a broken cart.
/// </summary>
public static class ForestRoadScenery
{
    public static void Build(SceneBuildContext ctx)
    {
        for (int k = 0; k < 18; k++)
        {
            float x = -28 + (k * 37 % 56);
            float z = -28 + (k * 53 % 56);
            if (MathF.Abs(x) < 4 && z < 10) x += 8;
            var tree = Tree.Build(ctx, "Tree" + k, new Vector3(x, 0, z), 5f + (k % 4) * 0.6f, fir: k % 3 == 1);
            // every third crown goes at the lowest preset; the trunk stays, it is what blocks
            if (k % 3 == 0)
                foreach (var part in tree.GetComponentsInChildren<Kalvost.Engine.Rendering.MeshRenderer>())
                    if (part.GameObject.Name.Contains("Crown", StringComparison.Ordinal)) part.GameObject.AddComponent<Potato>();
        }
        // the western clearing, entered through a gap at z 0..6
        var hedge = SceneryParts.Root(ctx, "Hedge", "Hedge", Vector3.Zero);
        SceneryParts.Box(ctx, hedge, "HedgeSouth", new Vector3(-21, 1.5f, -17.5f), new Vector3(1.2f, 3, 35), Surfaces.Grass);
        SceneryParts.Box(ctx, hedge, "HedgeNorth", new Vector3(-21, 1.5f, 20.5f), new Vector3(1.2f, 3, 29), Surfaces.Grass);

        Fence.Build(ctx, "VergeFenceWest", new Vector3(-6.5f, 0, -33), new Vector3(-6.5f, 0, -15));
        Fence.Build(ctx, "VergeFenceEast", new Vector3(10, 0, -33), new Vector3(10, 0, -24));
        Terrace.Build(ctx, "KnollSouthEast", new Vector3(30, 0, -29), new Vector2(8, 8), 1.2f, Surfaces.Dirt, TerraceSides.North | TerraceSides.West, 5f);
        Tree.Build(ctx, "KnollTree0", new Vector3(31.5f, 1.2f, -30.5f), 6.5f, fir: true);
        Tree.Build(ctx, "KnollTree1", new Vector3(28, 1.2f, -27.5f), 5.2f);
        Terrace.Build(ctx, "KnollNorthEast", new Vector3(30.5f, 0, 31), new Vector2(7, 6), 0.9f, Surfaces.Dirt, TerraceSides.West | TerraceSides.South, 4f);
        Tree.Build(ctx, "KnollTree2", new Vector3(31.5f, 0.9f, 32), 6f, fir: true);
        Cart.Build(ctx, "BrokenCart", new Vector3(13, 0, 3), new Vector3(1.8f, 0.8f, 2.8f), 30f);
        Rubble.Build(ctx, "Waymarker", new Vector3(15, 0, -28), 1.4f, 8, 23, Surfaces.Stone).GameObject.AddComponent<Low>();
        for (int k = 0; k < 2; k++) Barrel.Build(ctx, "CartBarrel" + k, new Vector3(15.2f + k * 0.9f, 0, 1.2f));
    }
}
