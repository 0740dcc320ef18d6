using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Game.Content.Enemies;

/// <summary>
/// A gunman's bullet: flies straight along its forward direction, hurts the player it touches,
/// stops at walls and the ground (throwing up their particles), and is gone after <see cref="lifetime"/> seconds (back to its pool when it came from one).
/// </summary>
public sealed class EnemyBullet : Behaviour
{
    public float speed = 18f;
    public float lifetime = 3f;
    public DamageRecord damage = new(20f);
    public int obstacleMask;

    private float _age;
    // filled from the template at each hit: nothing keeps a record past the hit
    private readonly DamageRecord _hit = new();

    // a pooled bullet starts over each time it is fired
    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        if (_age >= lifetime)
        {
            World.Pools.Despawn(GameObject);
            return;
        }
        var forward = Transform.Forward;
        float step = speed * dt;
        if (step > 0f && World.Physics().Raycast(Transform.Position, forward, out var hit, step, obstacleMask, QueryTriggerInteraction.Ignore))
        {
            Level.CombatFeedback.SurfaceHit(World, hit.GameObject, hit.Point);
            World.Pools.Despawn(GameObject);
            return;
        }
        Transform.Position += forward * step;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive() || !other.CompareTag(GameTags.Player)) return;
        var target = other.GetComponentInParent<HealthController>();
        if (target is not null)
        {
            _hit.CopyFrom(damage);
            _hit.Receiver = target.Transform;
            _hit.HitPosition = Transform.Position;
            target.TakeDamage(_hit);
        }
        World.Pools.Despawn(GameObject);
    }
}
