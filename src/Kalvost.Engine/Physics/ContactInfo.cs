using System.Numerics;

namespace Kalvost.Engine.Physics;

/// <summary>Closest approach of two shapes: the normal points from the second shape toward the first.</summary>
internal struct ContactInfo
{
    public Vector3 Normal;

    /// <summary>Gap between the surfaces; negative when they interpenetrate (the depth).</summary>
    public float Separation;

    /// <summary>A point on the second shape's surface near the contact.</summary>
    public Vector3 Point;
}
