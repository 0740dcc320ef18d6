using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Navigation;

/// <summary>An upright cylinder for baking and carving (pillars, barrels, trees): centre, radius and full height.</summary>
public readonly record struct NavCylinder(Vector3 Center, float Radius, float Height)
{
    public bool IsValid => MathUtil.IsFinite(Center) && float.IsFinite(Radius) && float.IsFinite(Height) && Radius > 0f && Height > 0f;

    public float Bottom => Center.Y - Height * 0.5f;

    public float Top => Center.Y + Height * 0.5f;

    /// <summary>Distance from a vertical segment (x, y0..y1, z) to the cylinder (0 when they overlap).</summary>
    public float DistanceToVertical(float x, float z, float y0, float y1)
    {
        float radial = MathF.Max(0f, new Vector2(x - Center.X, z - Center.Z).Length() - Radius);
        float vertical = y1 < Bottom ? Bottom - y1 : y0 > Top ? y0 - Top : 0f;
        return MathF.Sqrt(radial * radial + vertical * vertical);
    }
}
