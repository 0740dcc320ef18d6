/*
 * Keeps the closest accepted hit while a grid walk feeds it proxy ids: each visit runs the cheaper
 * rejections before the exact shape test, then lowers the walk's distance limit to the hit it
 * kept.
 */
using System.Numerics;

namespace Kalvost.Engine.Physics;

/// <summary>Keeps the nearest hit of a ray walk and shortens the walk to it.</summary>
internal struct RayFirstVisitor : IGridRayVisitor
{
    public PhysicsWorld Physics;
    public Vector3 Origin;
    public Vector3 Direction;
    public Vector3 InverseDirection;
    public int Mask;
    public bool Triggers;
    public bool Found;
    public RaycastHit Hit;

    public bool Visit(int proxy, ref float maxDistance)
    {
        if (!PhysicsWorld.RayHitsBounds(Origin, InverseDirection, maxDistance, Physics.BoundsOf(proxy))) return true;
        if (!Physics.LayerIn(proxy, Mask)) return true;
        var c = Physics.Proxy(proxy);
        if (c is null || !PhysicsWorld.Accepts(c, Mask, Triggers)) return true;
        if (!ShapeMath.Ray(c.Shape, Origin, Direction, maxDistance, out float t, out var n)) return true;
        // The shape test accepts t equal to the limit, so a tie can reach this line; the earlier
        // hit stays.
        if (Found && t >= Hit.Distance) return true;
        Found = true;
        Hit = new RaycastHit { Point = Origin + Direction * t, Normal = n, Distance = t, Collider = c };
        maxDistance = t;
        return true;
    }
}
