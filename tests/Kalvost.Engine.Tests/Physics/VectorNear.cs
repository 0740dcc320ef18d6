/*
 * Treats vectors as equal when each component differs by no more than the tolerance, bound
 * included.
 */
using System.Numerics;

namespace Kalvost.Engine.Tests.Physics;

/// <summary>Compares vectors component-wise within a tolerance.</summary>
internal sealed class VectorNear : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;

    public VectorNear(float tolerance) => _tolerance = tolerance;

    public bool Equals(Vector3 a, Vector3 b)
        => MathF.Abs(a.X - b.X) <= _tolerance && MathF.Abs(a.Y - b.Y) <= _tolerance && MathF.Abs(a.Z - b.Z) <= _tolerance;

    /// <summary>
    /// Constant, because vectors that count as equal must share a hash.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
