/*
 * Stacks plinth, shaft and capital from the foot upward so that together they fill exactly the
 * given height.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>A round column on a square plinth, with a square capital under whatever it carries.</summary>
public static class Column
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 foot, float height, float radius, Material surface)
    {
        var root = SceneryParts.Root(ctx, name, "Column", foot);
        float plinth = radius * 2.5f;
        SceneryParts.Box(ctx, root, name + "Plinth", new Vector3(0, 0.2f, 0), new Vector3(plinth, 0.4f, plinth), surface);
        // Plinth and capital take 0.4 each, so height must exceed 0.8. At height 4 the shaft is
        // 3.2 long and runs from 0.4 to 3.6.
        SceneryParts.Cylinder(ctx, root, name + "Shaft", new Vector3(0, 0.4f, 0), radius, height - 0.8f, surface);
        SceneryParts.Overhead(ctx, root, name + "Capital", PrimitiveShape.Cube, new Vector3(0, height - 0.2f, 0), new Vector3(plinth, 0.4f, plinth), surface);
        return root;
    }
}
