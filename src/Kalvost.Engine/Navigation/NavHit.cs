using System.Numerics;

namespace Kalvost.Engine.Navigation;

/// <summary>Result of a grid query: the point found, its distance from the query origin and the edge normal (ray casts).</summary>
public struct NavHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;

    /// <summary>True when the query found something (a walkable point, or a blocking edge for ray casts).</summary>
    public bool Hit;
}
