using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>
/// A gateway: two solid piers and a lintel over the opening. The lintel has no collider, so the opening
/// stays walkable and the navigation does not take its top for the floor.
/// </summary>
public static class Arch
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 center, float yaw, float opening, float openingHeight, float depth, Material surface, float pier = 1f)
    {
        if (openingHeight < SceneryParts.HeadClearance) throw new ArgumentOutOfRangeException(nameof(openingHeight), openingHeight, "An arch's opening must clear a character's head.");
        var root = SceneryParts.Root(ctx, name, "Arch", center, yaw);
        float top = openingHeight + 1f;
        for (int side = -1; side <= 1; side += 2)
            SceneryParts.Box(ctx, root, name + (side < 0 ? "PierLeft" : "PierRight"), new Vector3(side * (opening + pier) / 2f, top / 2f, 0), new Vector3(pier, top, depth), surface);
        SceneryParts.Overhead(ctx, root, name + "Lintel", PrimitiveShape.Cube, new Vector3(0, openingHeight + 0.5f, 0), new Vector3(opening, 1f, depth), surface);
        // a keystone that reads as an arch from afar
        SceneryParts.Overhead(ctx, root, name + "Keystone", PrimitiveShape.Cube, new Vector3(0, openingHeight + 0.35f, 0), new Vector3(0.6f, 0.9f, depth + 0.1f), surface);
        return root;
    }
}
