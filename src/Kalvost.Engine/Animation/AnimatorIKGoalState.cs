using System.Numerics;

namespace Kalvost.Engine.Animation;

/// <summary>The IK request for one limb in the last IK pass (weights 0..1).</summary>
public readonly record struct AnimatorIKGoalState(Vector3 Position, Quaternion Rotation, float PositionWeight, float RotationWeight);
