/*
 * Assembles a cart from drawn parts without colliders and adds one invisible box that makes the
 * whole solid. The foot is the ground point under its middle, and size.Y is the height of the
 * bed's top, with the side boards rising 0.3 above it.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content.Scenery;

/// <summary>A two-wheeled cart (bed along local Z); one collider holds bed and wheels.</summary>
public static class Cart
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 foot, Vector3 size, float yaw = 0f)
    {
        var root = SceneryParts.Root(ctx, name, "Cart", foot, yaw);
        // Wheel diameter, capped at 1: a size.Y of 1 gives 0.8, and from 1.25 upward it stays 1.
        float wheel = MathF.Min(size.Y * 0.8f, 1f);
        SceneryParts.Overhead(ctx, root, name + "Bed", PrimitiveShape.Cube, new Vector3(0, size.Y - 0.2f, 0), new Vector3(size.X, 0.4f, size.Z), Surfaces.Wood);
        for (int side = -1; side <= 1; side += 2)
        {
            SceneryParts.Overhead(ctx, root, name + "Side" + (side < 0 ? "L" : "R"), PrimitiveShape.Cube, new Vector3(side * (size.X - 0.1f) / 2f, size.Y + 0.15f, 0), new Vector3(0.1f, 0.3f, size.Z), Surfaces.Wood);
            // The quarter turn about Z lays the cylinder's axis along X, so 0.16 becomes the
            // wheel's thickness; the 0.08 inset keeps its outer face flush with the bed's side.
            SceneryParts.Overhead(ctx, root, name + "Wheel" + (side < 0 ? "L" : "R"), PrimitiveShape.Cylinder, new Vector3(side * (size.X / 2f - 0.08f), wheel / 2f, 0), new Vector3(wheel, 0.16f, wheel), Surfaces.Wood, new Vector3(0, 0, 90));
        }
        var body = ctx.CreateObject(name + "Body", root);
        body.Layer = GameLayers.Ground;
        // Half the full height, side boards included, so the box stands on the ground and ends at
        // the boards' top.
        body.Transform.LocalPosition = new Vector3(0, (size.Y + 0.3f) / 2f, 0);
        body.Transform.LocalScale = new Vector3(size.X, size.Y + 0.3f, size.Z);
        body.AddComponent<BoxCollider>();
        return root;
    }
}
