using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>
/// A pitched roof of two slopes over a rectangle, ridge along local Z. A skylight leaves the ridge open so
/// the sun still reaches a hall's floor. Drawn only: it sits above everyone's head.
/// </summary>
public static class Roof
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 center, float yaw, float width, float length, float eaveHeight, float rise, Material surface, float skylight = 0f)
    {
        if (eaveHeight < SceneryParts.HeadClearance) throw new ArgumentOutOfRangeException(nameof(eaveHeight), eaveHeight, "A roof must start above head height.");
        var root = SceneryParts.Root(ctx, name, "Roof", center, yaw);
        const float overhang = 0.5f, thickness = 0.25f;
        float half = width / 2f + overhang;
        float angle = MathF.Atan2(rise, width / 2f);
        float slope = half / MathF.Cos(angle);
        float open = Math.Clamp(skylight / 2f, 0f, half * 0.8f);
        float slab = slope - open / MathF.Cos(angle);
        for (int side = -1; side <= 1; side += 2)
        {
            // the slab runs from the eave (overhang beyond the wall) up toward the ridge, short of it by the skylight
            float outer = half, inner = open;
            float mid = (outer + inner) / 2f;
            float y = eaveHeight + rise * (1f - mid / (width / 2f)) + thickness / 2f;
            SceneryParts.Overhead(ctx, root, name + (side < 0 ? "West" : "East"), PrimitiveShape.Cube,
                new Vector3(side * mid, y, 0), new Vector3(slab, thickness, length + overhang * 2f), surface,
                new Vector3(0, 0, -side * angle * 180f / MathF.PI));
        }
        if (skylight <= 0f)
            SceneryParts.Overhead(ctx, root, name + "Ridge", PrimitiveShape.Cube, new Vector3(0, eaveHeight + rise + 0.1f, 0), new Vector3(0.35f, 0.3f, length + overhang * 2f), Surfaces.Wood);
        return root;
    }
}
