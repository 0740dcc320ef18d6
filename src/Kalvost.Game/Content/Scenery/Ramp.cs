using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>A sloped slab from the ground at <c>foot</c> rising along local +Z: a bank or a path up a terrace.</summary>
public static class Ramp
{
    public const float MaxSlopeDegrees = 30f;

    public static Transform Build(SceneBuildContext ctx, string name, Vector3 foot, float yaw, float width, float length, float rise, Material surface)
    {
        float angle = MathF.Atan2(rise, length);
        if (angle * 180f / MathF.PI > MaxSlopeDegrees) throw new ArgumentOutOfRangeException(nameof(rise), rise, $"Ramp '{name}' is steeper than {MaxSlopeDegrees}°.");
        var root = SceneryParts.Root(ctx, name, "Ramp", foot, yaw);
        const float thickness = 0.4f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // the top face runs from (z 0, y 0) to (z length, y rise); the slab hangs below it
        var center = new Vector3(0, rise / 2f - cos * thickness / 2f, length / 2f + sin * thickness / 2f);
        SceneryParts.Box(ctx, root, name + "Slab", center, new Vector3(width, thickness, MathF.Sqrt(length * length + rise * rise)), surface,
            new Vector3(-angle * 180f / MathF.PI, 0, 0));
        return root;
    }
}
