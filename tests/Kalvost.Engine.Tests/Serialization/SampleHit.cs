using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Tests.Serialization;

/// <summary>A field bag shaped like a hit record sent between peers.</summary>
public sealed class SampleHit
{
    public int damageValue;
    public string? attackerName;
    public Vector3 hitPosition;
    public Quaternion hitRotation;
    public int reactionId;
    public bool hitReaction;
    public bool activeRagdoll;
    public float staminaDamage;
    public Color tint;
    public List<Vector2> trail = new();
}
