using System.Numerics;

namespace Kalvost.Engine.Rendering;

/// <summary>Where a limb should reach (world space) and how strongly (0 = ignore, 1 = exactly).</summary>
public readonly record struct IkGoal(Vector3 Position, Quaternion Rotation, float PositionWeight, float RotationWeight)
{
    public bool IsActive => PositionWeight > 0f || RotationWeight > 0f;
}
