using System.Numerics;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Input;

namespace Kalvost.Toolkit.Character;

/// <summary>
/// A simple ragdoll: when the controller asks for one (a hit with the ragdoll flag, or death when
/// <see cref="OnDeath"/> is set) the character's input, controller and capsule stop and the body
/// becomes a physics ball that drops to the ground, pushed away from the hit by <see cref="Impulse"/>.
/// <see cref="GetUp"/> gives the body back to the controller.
/// </summary>
public class CharacterRagdoll : Behaviour
{
    public ThirdPersonController? Controller;

    /// <summary>Speed given to the body away from the hit, metres per second.</summary>
    public float Impulse = 3f;
    public float Radius = 0.3f;

    /// <summary>Go limp on death too.</summary>
    public bool OnDeath = true;

    public SceneEvent OnRagdoll { get; } = new();

    public bool IsRagdolled { get; private set; }

    public Rigidbody? Body { get; private set; }

    private SphereCollider? _shape;
    private Action<DamageRecord>? _onRagdoll;
    private Action? _onDead;

    protected override void Awake() => Controller ??= GetComponent<ThirdPersonController>();

    protected override void OnEnable()
    {
        if (Controller is not { } c) return;
        _onRagdoll ??= Activate;
        _onDead ??= ActivateOnDeath;
        c.OnActiveRagdoll.AddListener(_onRagdoll);
        c.OnDead.AddListener(_onDead);
    }

    protected override void OnDisable()
    {
        if (Controller is not { } c) return;
        if (_onRagdoll is not null) c.OnActiveRagdoll.RemoveListener(_onRagdoll);
        if (_onDead is not null) c.OnDead.RemoveListener(_onDead);
    }

    private void ActivateOnDeath()
    {
        if (OnDeath) Activate(null);
    }

    /// <summary>Goes limp, pushed away from the hit position (or backwards without a hit).</summary>
    public void Activate(DamageRecord? hit)
    {
        if (IsRagdolled) return;
        IsRagdolled = true;
        if (Controller is { } c)
        {
            c.Input = Vector2.Zero;
            c.Enabled = false;
        }
        if (GetComponent<ThirdPersonInput>() is { } input) input.Enabled = false;
        if (GetComponent<CharacterMover>() is { } mover) mover.Enabled = false;
        var push = -Transform.Forward;
        if (hit is not null && hit.HitPosition != Vector3.Zero)
        {
            var away = Transform.Position - hit.HitPosition;
            away.Y = 0f;
            if (away.LengthSquared() > 1e-6f) push = Vector3.Normalize(away);
        }
        _shape = GameObject.AddComponent<SphereCollider>(s => { s.Radius = Radius; s.Center = new Vector3(0f, Radius, 0f); });
        Body = GameObject.AddComponent<Rigidbody>(b => b.Mass = 70f);
        Body.AddForce(push * Impulse + new Vector3(0f, Impulse * 0.3f, 0f), ForceMode.VelocityChange);
        OnRagdoll.Invoke();
    }

    /// <summary>Back to the controller at the body's current place.</summary>
    public void GetUp()
    {
        if (!IsRagdolled) return;
        IsRagdolled = false;
        if (Body.IsAlive()) World.DestroyImmediate(Body);
        if (_shape.IsAlive()) World.DestroyImmediate(_shape);
        Body = null;
        _shape = null;
        Transform.Rotation = Quaternion.Identity;
        if (GetComponent<CharacterMover>() is { } mover) mover.Enabled = true;
        if (GetComponent<ThirdPersonInput>() is { } input) input.Enabled = true;
        if (Controller is { } c) c.Enabled = true;
    }
}
