/*
 * Tests each proxy offered by a grid ray walk and records the ones hit, going from the packed
 * bounds and layer checks to the costlier collider filter and exact shape test.
 */
using System.Numerics;

namespace Kalvost.Engine.Physics;

/// <summary>Collects every hit of a ray walk into a list.</summary>
internal struct RayAllVisitor : IGridRayVisitor
{
    public PhysicsWorld Physics;
    public Vector3 Origin;
    public Vector3 Direction;
    public Vector3 InverseDirection;
    public int Mask;
    public bool Triggers;
    public List<RaycastHit> Hits;

    public bool Visit(int proxy, ref float maxDistance)
    {
        if (!PhysicsWorld.RayHitsBounds(Origin, InverseDirection, maxDistance, Physics.BoundsOf(proxy))) return true;
        if (!Physics.LayerIn(proxy, Mask)) return true;
        var c = Physics.Proxy(proxy);
        if (c is null || !PhysicsWorld.Accepts(c, Mask, Triggers)) return true;
        // A hit leaves maxDistance alone, so colliders behind it are still found; hits are listed
        // in visiting order, not by distance.
        if (ShapeMath.Ray(c.Shape, Origin, Direction, maxDistance, out float t, out var n))
            Hits.Add(new RaycastHit { Point = Origin + Direction * t, Normal = n, Distance = t, Collider = c });
        return true;
    }
}
