/*
 * Stands a box on a root at the tower's foot, which carries the only collider, and dresses it with
 * drawn parts. One loop places the merlons of all four sides, with the south and north rows owning
 * the corners.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>A square tower with merlons round its top and a string course below them.</summary>
public static class Tower
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 foot, float side, float height, Material surface)
    {
        var root = SceneryParts.Root(ctx, name, "Tower", foot);
        SceneryParts.Box(ctx, root, name + "Body", new Vector3(0, height / 2f, 0), new Vector3(side, height, side), surface);
        // Spans height - 0.3 to height and juts 0.15 out on each side.
        SceneryParts.Overhead(ctx, root, name + "Course", PrimitiveShape.Cube, new Vector3(0, height - 0.15f, 0), new Vector3(side + 0.3f, 0.3f, side + 0.3f), surface);
        const float merlon = 0.7f, merlonHeight = 0.7f;
        // Side 7 gives 5 per side, with centres 1.575 apart from -3.15 to 3.15; the minimum of two
        // keeps perSide - 1 from being zero.
        int perSide = Math.Max(2, (int)MathF.Round(side / 1.4f));
        for (int i = 0; i < perSide; i++)
        {
            float t = -side / 2f + merlon / 2f + (side - merlon) * i / (perSide - 1);
            float y = height + merlonHeight / 2f;
            // Inset by half the 0.4 depth, so the outer face is flush with the body's wall.
            SceneryParts.Overhead(ctx, root, $"{name}MerlonS{i}", PrimitiveShape.Cube, new Vector3(t, y, -side / 2f + 0.2f), new Vector3(merlon, merlonHeight, 0.4f), surface);
            SceneryParts.Overhead(ctx, root, $"{name}MerlonN{i}", PrimitiveShape.Cube, new Vector3(t, y, side / 2f - 0.2f), new Vector3(merlon, merlonHeight, 0.4f), surface);
            if (i == 0 || i == perSide - 1) continue; // the corners are already there
            SceneryParts.Overhead(ctx, root, $"{name}MerlonW{i}", PrimitiveShape.Cube, new Vector3(-side / 2f + 0.2f, y, t), new Vector3(0.4f, merlonHeight, merlon), surface);
            SceneryParts.Overhead(ctx, root, $"{name}MerlonE{i}", PrimitiveShape.Cube, new Vector3(side / 2f - 0.2f, y, t), new Vector3(0.4f, merlonHeight, merlon), surface);
        }
        return root;
    }
}
