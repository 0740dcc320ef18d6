/*
 * Stands a trunk, the only part with a collider, on a root at the foot, then adds either three
 * stacked cones or two overlapping spheres, sized from the height and kept above head clearance.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>A tree: a solid trunk and a crown above head height (a broadleaf's round crown or a fir's cones).</summary>
public static class Tree
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 foot, float height, bool fir = false, float trunkRadius = 0.28f)
    {
        var root = SceneryParts.Root(ctx, name, "Tree", foot);
        // Height 6 gives a trunk of 3.3; below about 5.1 the floor of 2.8 takes over.
        float trunk = MathF.Max(height * 0.55f, SceneryParts.HeadClearance + 0.6f);
        SceneryParts.Cylinder(ctx, root, name + "Trunk", Vector3.Zero, trunkRadius, trunk, Surfaces.Wood);
        if (fir)
        {
            // three cones, each narrower and higher, the lowest starting above head height
            float crown = MathF.Max(height - SceneryParts.HeadClearance, 1.5f);
            for (int k = 0; k < 3; k++)
            {
                float w = (2.6f - k * 0.7f) * height / 6f;
                float h = crown * 0.5f;
                // At height 6 the cones are 1.9 tall with centres at 3.15, 4.1 and 5.05: each
                // overlaps the next by half and the last tip ends at 6.
                float y = SceneryParts.HeadClearance + crown * k * 0.25f + h / 2f;
                SceneryParts.Overhead(ctx, root, name + "Crown" + k, PrimitiveShape.Cone, new Vector3(0, y, 0), new Vector3(w, h, w), Surfaces.Grass);
            }
            return root;
        }
        float size = MathF.Max(height - trunk + 1.2f, 1.6f) * 1.3f;
        // The second bound keeps the underside clear: the sphere reaches 0.425 of size below its
        // centre, less than the half allowed here.
        float cy = MathF.Max(trunk + size * 0.25f, SceneryParts.HeadClearance + size / 2f);
        SceneryParts.Overhead(ctx, root, name + "Crown", PrimitiveShape.Sphere, new Vector3(0, cy, 0), new Vector3(size, size * 0.85f, size), Surfaces.Grass);
        SceneryParts.Overhead(ctx, root, name + "CrownTop", PrimitiveShape.Sphere, new Vector3(size * 0.15f, cy + size * 0.35f, -size * 0.1f), new Vector3(size * 0.65f, size * 0.55f, size * 0.65f), Surfaces.Grass);
        return root;
    }
}
