using System.Numerics;

namespace Kalvost.Engine.Animation;

/// <summary>How much of each position axis and of the rotation target matching applies (0..1 each).</summary>
public readonly record struct MatchTargetWeightMask(Vector3 PositionXYZWeight, float RotationWeight)
{
    public static MatchTargetWeightMask Full => new(Vector3.One, 1f);
}
