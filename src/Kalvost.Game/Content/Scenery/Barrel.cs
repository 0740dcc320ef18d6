using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>A wooden barrel with two iron hoops; its collider is the body, which the hoops lie on.</summary>
public static class Barrel
{
    public const float Radius = 0.4f, Height = 1f;

    public static Transform Build(SceneBuildContext ctx, string name, Vector3 foot)
    {
        var root = SceneryParts.Root(ctx, name, "Barrel", foot);
        SceneryParts.Cylinder(ctx, root, name + "Body", Vector3.Zero, Radius, Height, Surfaces.Wood);
        for (int k = 0; k < 2; k++)
            SceneryParts.Overhead(ctx, root, name + "Hoop" + k, PrimitiveShape.Cylinder, new Vector3(0, Height * (0.2f + 0.6f * k), 0),
                new Vector3(Radius * 2f + 0.03f, 0.06f, Radius * 2f + 0.03f), Surfaces.Metal);
        return root;
    }
}
