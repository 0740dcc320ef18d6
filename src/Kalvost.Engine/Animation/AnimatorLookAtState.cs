using System.Numerics;

namespace Kalvost.Engine.Animation;

/// <summary>The look-at request in the last IK pass: where to look and how much of body, head and eyes turn.</summary>
public readonly record struct AnimatorLookAtState(Vector3 Position, float Weight, float BodyWeight, float HeadWeight, float EyesWeight, float ClampWeight);
