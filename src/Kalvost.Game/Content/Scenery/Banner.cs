using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>A cloth banner hanging from a pole, its back against a wall face; local +Z points away from the wall.</summary>
public static class Banner
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 wallPoint, float yaw, float top, float width = 1.2f, float length = 2.4f)
    {
        var root = SceneryParts.Root(ctx, name, "Banner", wallPoint, yaw);
        SceneryParts.Box(ctx, root, name + "Cloth", new Vector3(0, top - length / 2f, 0.06f), new Vector3(width, length, 0.06f), Surfaces.Cloth);
        SceneryParts.Overhead(ctx, root, name + "Pole", PrimitiveShape.Cylinder, new Vector3(0, top + 0.05f, 0.09f), new Vector3(0.08f, width + 0.3f, 0.08f), Surfaces.Wood, new Vector3(0, 0, 90));
        return root;
    }
}
