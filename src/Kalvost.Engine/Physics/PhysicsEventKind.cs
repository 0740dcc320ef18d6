namespace Kalvost.Engine.Physics;

/// <summary>The callback a queued physics event turns into.</summary>
internal enum PhysicsEventKind : byte
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}
