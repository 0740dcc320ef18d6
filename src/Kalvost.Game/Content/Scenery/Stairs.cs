using System.Numerics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>
/// A flight of solid steps climbing along local +Z from <c>foot</c>. Each rise stays under what the
/// character mover steps up and the navigation joins, and each tread is deeper than a navigation cell
/// (so no cell skips a step), so both climb it.
/// </summary>
public static class Stairs
{
    public const float MaxStepRise = 0.25f, MinStepDepth = 0.55f;

    /// <summary>Builds the flight and returns its top edge (where a landing starts), in world space.</summary>
    public static Vector3 Build(SceneBuildContext ctx, string name, Vector3 foot, float yaw, float width, float rise, Material surface, float stepDepth = MinStepDepth)
    {
        stepDepth = MathF.Max(stepDepth, MinStepDepth);
        var root = SceneryParts.Root(ctx, name, "Stairs", foot, yaw);
        int steps = Math.Max(1, (int)MathF.Ceiling(rise / MaxStepRise - 1e-4f));
        for (int i = 0; i < steps; i++)
        {
            float top = rise * (i + 1) / steps;
            SceneryParts.Box(ctx, root, name + "Step" + i, new Vector3(0, top / 2f, (i + 0.5f) * stepDepth), new Vector3(width, top, stepDepth), surface);
        }
        return root.TransformPoint(new Vector3(0, rise, steps * stepDepth));
    }
}
