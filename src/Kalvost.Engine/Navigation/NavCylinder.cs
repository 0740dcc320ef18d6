using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Navigation;

/// <summary>An upright cylinder for baking and carving (pillars, barrels, trees): centre, radius and full height.</summary>
public readonly record struct NavCylinder(Vector3 Center, float Radius, float Height)
{
    public bool IsValid => MathUtil.IsFinite(Center) && float.IsFinite(Radius) && float.IsFinite(Height) && Radius > 0f && Height > 0f;

    public float Bottom => Center.Y - Height * 0.5f;

    public float Top => Center.Y + Height * 0.5f;

    /// <summary>Horizontal distance from a vertical segment (x, y0..y1, z) to the cylinder; infinite when their heights do not overlap.</summary>
    public float DistanceToVertical(float x, float z, float y0, float y1)
    {
        if (Top <= y0 || Bottom >= y1) return float.PositiveInfinity;
        return MathF.Max(0f, new Vector2(x - Center.X, z - Center.Z).Length() - Radius);
    }
}
