using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>Turning a body toward a point on the horizontal plane; a point under the body leaves it as it is.</summary>
public static class Turning
{
    public static void Toward(Transform body, Vector3 point, float t)
    {
        var dir = point - body.Position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-8f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(dir));
        body.Rotation = Quaternion.Slerp(body.Rotation, look, MathUtil.Clamp01(t));
    }
}
