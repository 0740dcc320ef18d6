using System.Numerics;

namespace Kalvost.Game.AI;

/// <summary>The two sides of a refined obstacle edge of a view cone; a zero vector means that side was not found.</summary>
public struct EdgeInfo
{
    public Vector3 pointA;
    public Vector3 pointB;

    public EdgeInfo(Vector3 pointA, Vector3 pointB)
    {
        this.pointA = pointA;
        this.pointB = pointB;
    }
}
