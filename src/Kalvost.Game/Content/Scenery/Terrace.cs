using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>Which sides of a terrace get a ramp up (the others are a drop).</summary>
[Flags]
public enum TerraceSides
{
    None = 0,
    South = 1,
    North = 2,
    West = 4,
    East = 8,
}

/// <summary>
/// Raised ground: a flat-topped block of earth or stone with ramps up the chosen sides, so the level is not
/// one plane and both the character and the navigation get on top.
/// </summary>
public static class Terrace
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 center, Vector2 size, float height, Material surface, TerraceSides ramps, float rampLength = 4f)
    {
        var root = SceneryParts.Root(ctx, name, "Terrace", center);
        SceneryParts.Box(ctx, root, name + "Top", new Vector3(0, height / 2f, 0), new Vector3(size.X, height, size.Y), surface);
        float rampWidth = MathF.Min(size.X, size.Y) * 0.6f;
        // each ramp starts on the ground beyond its side and rises toward the terrace (ramp local +Z)
        if ((ramps & TerraceSides.South) != 0) Ramp.Build(ctx, name + "RampSouth", center + new Vector3(0, 0, -size.Y / 2f - rampLength), 0f, rampWidth, rampLength, height, surface);
        if ((ramps & TerraceSides.North) != 0) Ramp.Build(ctx, name + "RampNorth", center + new Vector3(0, 0, size.Y / 2f + rampLength), 180f, rampWidth, rampLength, height, surface);
        if ((ramps & TerraceSides.West) != 0) Ramp.Build(ctx, name + "RampWest", center + new Vector3(-size.X / 2f - rampLength, 0, 0), 90f, rampWidth, rampLength, height, surface);
        if ((ramps & TerraceSides.East) != 0) Ramp.Build(ctx, name + "RampEast", center + new Vector3(size.X / 2f + rampLength, 0, 0), -90f, rampWidth, rampLength, height, surface);
        return root;
    }
}
