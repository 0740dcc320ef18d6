using System.Numerics;

namespace Kalvost.Engine.Physics;

/// <summary>A broad-phase candidate contact between two solid colliders, solved each iteration of a step.</summary>
internal struct SolidPair
{
    public Collider A;
    public Collider B;
    public Rigidbody? BodyA;   // simulated bodies only
    public Rigidbody? BodyB;
    public bool Touching;
    public ContactInfo Contact;
    public float FirstDepth;
    public Vector3 RelativeVelocity;
    public Vector3 Impulse;     // on A
}
