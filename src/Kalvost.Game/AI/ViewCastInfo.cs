using System.Numerics;

namespace Kalvost.Game.AI;

/// <summary>The result of one ray of a view cone: whether it hit, where it ended, how far and at which yaw.</summary>
public struct ViewCastInfo
{
    public bool hit;
    public Vector3 point;
    public float dst;
    public float angle;

    public ViewCastInfo(bool hit, Vector3 point, float dst, float angle)
    {
        this.hit = hit;
        this.point = point;
        this.dst = dst;
        this.angle = angle;
    }
}
