/*
 * Places the scenery of two levels by calling the shared builders with hand-set coordinates. The
 * loop index k drives names, spacing and variation, so the positions passed are the same on each
 * run. Boxes given a root are placed relative to it, while Roof takes the full position, so moving
 * a building means changing both.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content.Scenery;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content;

/// <summary>The scenery of the ability levels: the burning village (level 6) and the dragon's pass (level 8).</summary>
public static class AbilityLevels
{
    /// <summary>Huts along the road, some burnt out; the west barns behind a fence with a gap at z 0..6.</summary>
    public static void BurningVillage(SceneBuildContext ctx)
    {
        // Even huts stand at x -9 and odd ones at 9, except the fourth; z runs from -22 in steps
        // of 6.5 to 23.5.
        for (int k = 0; k < 8; k++)
        {
            // the fourth hut stands back from the road, clear of the fire pit at (10, -2)
            float x = k % 2 == 0 ? -9f : k == 3 ? 15f : 9f;
            float z = -22 + k * 6.5f;
            // True for huts 1, 4 and 7. Their rubble is moved 3.2 toward the road, so hut 1 at x 9
            // gets it at 5.8, just outside its wall at 6.5.
            bool burnt = k % 3 == 1;
            var hut = SceneryParts.Root(ctx, "Hut" + k, "Hut", new Vector3(x, 0, z));
            SceneryParts.Box(ctx, hut, "Hut" + k + "Walls", new Vector3(0, 1.5f, 0), new Vector3(5, 3, 4), burnt ? Surfaces.Wood : Surfaces.Plaster);
            if (burnt)
            {
                // the roof has fallen in: rubble at the door and the fire on the walls
                Rubble.Build(ctx, "HutRubble" + k, new Vector3(x - MathF.Sign(x) * 3.2f, 0, z), 0.8f, 5, k, Surfaces.Wood).GameObject.AddComponent<Low>();
                Flames(ctx, "HutFire" + k, new Vector3(x, 3.4f, z));
            }
            else Roof.Build(ctx, "Roof" + k, new Vector3(x, 0, z), 90f, 4f, 5f, 3f, 1.4f, Surfaces.Sand);
            // Marks huts 3 and 7 at their root; hut 7's flames are created apart from it and carry
            // their own Potato.
            if (k % 4 == 3) hut.GameObject.AddComponent<Low>();
        }
        var well = SceneryParts.Root(ctx, "Well", "Well", new Vector3(0, 0, 12));
        SceneryParts.Cylinder(ctx, well, "WellRing", Vector3.Zero, 1f, 1f, Surfaces.Stone);
        SceneryParts.Overhead(ctx, well, "WellWater", PrimitiveShape.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(1.7f, 0.04f, 1.7f), Surfaces.Water);
        Fence.Build(ctx, "FenceSouth", new Vector3(-21, 0, -35), new Vector3(-21, 0, 0), 1.6f);
        Fence.Build(ctx, "FenceNorth", new Vector3(-21, 0, 6), new Vector3(-21, 0, 35), 1.6f);
        for (int k = 0; k < 2; k++)
        {
            // Barns stand at z -16 and 14. Roof and cart repeat the step of 30, with the cart 5
            // east and 3 south of the barn's middle.
            var barn = SceneryParts.Root(ctx, "Barn" + k, "Barn", new Vector3(-31, 0, -16 + k * 30));
            SceneryParts.Box(ctx, barn, "Barn" + k + "Walls", new Vector3(0, 2f, 0), new Vector3(6, 4, 8), Surfaces.Brick);
            Roof.Build(ctx, "BarnRoof" + k, new Vector3(-31, 0, -16 + k * 30), 0f, 6f, 8f, 4f, 2f, Surfaces.Wood);
            Cart.Build(ctx, "BarnCart" + k, new Vector3(-26, 0, -19 + k * 30), new Vector3(1.8f, 0.8f, 2.8f), 10f);
        }
        for (int k = 0; k < 3; k++) Barrel.Build(ctx, "VillageBarrel" + k, new Vector3(-5.5f + k * 0.9f, 0, -27.5f));
        Tree.Build(ctx, "VillageTree0", new Vector3(15, 0, -30), 5.5f);
        Tree.Build(ctx, "VillageTree1", new Vector3(-15, 0, 28), 5f);
        Terrace.Build(ctx, "Threshing", new Vector3(28, 0, 26), new Vector2(10, 8), 0.8f, Surfaces.Dirt, TerraceSides.West | TerraceSides.South, 3.5f);
        Lamp(ctx, new Color(1f, 0.55f, 0.25f));
    }

    /// <summary>Cliffs on both sides of the climb, boulders, the eastern ledge behind a rock wall with a gap at z -12..-6, and the dragon's summit.</summary>
    public static void DragonsPass(SceneBuildContext ctx)
    {
        var rock = new Color(0.45f, 0.43f, 0.42f);
        var snow = new Color(0.92f, 0.94f, 0.98f);
        for (int k = 0; k < 7; k++)
        {
            float z = -24 + k * 8f;
            // The middles stay at y 4 while heights cycle through 8, 9 and 10, so half of the
            // extra goes below ground and the tops lie at 8, 8.5 and 9. The snow's 0.5 step
            // matches, which puts its underside exactly there.
            Props.Block(ctx, "CliffWest" + k, new Vector3(-14, 4f, z), new Vector3(6, 8 + (k % 3), 7), rock);
            Props.Block(ctx, "SnowWest" + k, new Vector3(-14, 8.3f + (k % 3) * 0.5f, z), new Vector3(6.2f, 0.6f, 7.2f), snow).AddComponent<Potato>();
            Rubble.Build(ctx, "Scree" + k, new Vector3(-10.2f, 0, z + 2f), 0.9f, 5, 40 + k, Surfaces.Stone).GameObject.AddComponent<Low>();
        }
        // The remainder by 11 scatters x without a random source: k from 0 to 4 gives -6, -1, 4,
        // -2 and 3, while z climbs from -14 in steps of 9.
        for (int k = 0; k < 5; k++)
            Props.Block(ctx, "Boulder" + k, new Vector3(-6 + (k * 5 % 11), 0.7f, -14 + k * 9), new Vector3(1.6f, 1.4f, 1.8f), rock).AddComponent<Low>();
        CrenellatedWall.Build(ctx, "LedgeWallSouth", new Vector3(19, 0, -35), new Vector3(19, 0, -12), 4f, 1f, Surfaces.Stone);
        CrenellatedWall.Build(ctx, "LedgeWallNorth", new Vector3(19, 0, -6), new Vector3(19, 0, 35), 4f, 1f, Surfaces.Stone);
        Props.Block(ctx, "Summit", new Vector3(0, 0.4f, 33), new Vector3(12, 0.8f, 4), snow);
        // Firs alternate between x 9 and 13, on the road side of the ledge wall at 19, with
        // heights cycling through 6, 6.8 and 7.6.
        for (int k = 0; k < 6; k++)
            Tree.Build(ctx, "PassFir" + k, new Vector3(9 + (k % 2) * 4f, 0, -30 + k * 6f), 6f + (k % 3) * 0.8f, fir: true);
        Terrace.Build(ctx, "Lookout", new Vector3(29, 0, -29), new Vector2(10, 8), 1.5f, Surfaces.Stone, TerraceSides.North, 5f);
        Banner.Build(ctx, "LookoutBanner", new Vector3(19.5f, 0, 20), 90f, 3.8f);
        Lamp(ctx, new Color(0.75f, 0.82f, 1f));
    }

    /// <summary>
    /// The position is used as given, with no parent: the burnt huts pass y 3.4, just above walls
    /// that end at 3.
    /// </summary>
    private static void Flames(SceneBuildContext ctx, string name, Vector3 at)
    {
        var fire = ctx.CreateObject(name);
        fire.Transform.Position = at;
        fire.AddComponent<ParticleEmitter>(e =>
        {
            e.Preset = ParticlePreset.Fire;
            e.Rate = 50f;
            e.Lifetime = 0.9f;
            e.StartSpeed = 1.6f;
            e.StartSize = 0.7f;
            e.EndSize = 0.1f;
            e.StartColor = new Color(1f, 0.55f, 0.12f);
        });
        fire.AddComponent<Potato>();
    }

    /// <summary>
    /// Both levels share this position and strength and differ only in colour, so a change here
    /// alters the two scenes.
    /// </summary>
    private static void Lamp(SceneBuildContext ctx, Color color)
    {
        Props.PointLight(ctx, "Lamp", new Vector3(0, 5, 0), color, 16f, 1.4f);
    }
}
