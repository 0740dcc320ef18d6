using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;

namespace Kalvost.Toolkit.Character;

/// <summary>
/// The character's body on the engine's physics: a <see cref="CharacterMover"/> capsule (added when
/// missing) that slides along walls, climbs steps and slopes, and a downward ray for the distance to
/// the ground while airborne.
/// </summary>
public sealed class CharacterMoverMotor : Behaviour, ICharacterMotor
{
    public CharacterMover? Mover;

    /// <summary>Layers the ground ray sees.</summary>
    public int GroundLayers = PhysicsWorld.DefaultRaycastLayers;

    private readonly RaycastHit[] _hits = new RaycastHit[4];

    protected override void Awake() => Mover ??= GetComponent<CharacterMover>() ?? GameObject.AddComponent<CharacterMover>();

    public bool IsGrounded => Mover is { DetectCollisions: true } m && m.IsGrounded;

    public Vector3 GroundNormal => IsGrounded && Mover!.GroundNormal != Vector3.Zero ? Mover.GroundNormal : Vector3.UnitY;

    public float GroundDistance { get; private set; }

    public bool DetectCollisions
    {
        get => Mover?.DetectCollisions ?? false;
        set { if (Mover is { } m) m.DetectCollisions = value; }
    }

    public void Move(Vector3 displacement)
    {
        if (Mover is not { IsDestroyed: false } m) return;
        m.Move(displacement);
        GroundDistance = m.IsGrounded ? 0f : MeasureGround();
    }

    private float MeasureGround()
    {
        if (!DetectCollisions) return float.MaxValue;
        var origin = Transform.Position + new Vector3(0f, 0.1f, 0f);
        int n = World.Physics().RaycastNonAlloc(origin, -Vector3.UnitY, _hits, 100f, GroundLayers, QueryTriggerInteraction.Ignore);
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
            if (_hits[i].Collider != Mover && _hits[i].Distance < best) best = _hits[i].Distance;
        return best == float.MaxValue ? best : MathF.Max(0f, best - 0.1f);
    }
}
