using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;

namespace Kalvost.Toolkit.Squad;

/// <summary>
/// A bullet that flies straight along its forward axis. Each physics step it casts a ray over the
/// distance it is about to cover, so it cannot pass through thin walls at any speed; on a hit it
/// sends "Damage" with <see cref="Damage"/> to the object it hit and is destroyed.
/// </summary>
public sealed class SquadBullet : Behaviour
{
    public const string DamageMessage = "Damage";

    public float Speed = 60f;
    public float Lifetime = 3f;
    public int Damage = 10;
    public int LayerMask = ~0;

    /// <summary>The shooter's hierarchy; its colliders are never hit.</summary>
    public Transform? IgnoreRoot;

    /// <summary>Optional effect left at the impact point.</summary>
    public Prefab? ImpactEffect;

    private float _age;
    private readonly RaycastHit[] _hits = new RaycastHit[8];

    public bool HasHit { get; private set; }

    // a pooled bullet starts over each time it is fired
    protected override void OnEnable()
    {
        _age = 0f;
        HasHit = false;
    }

    protected override void FixedUpdate()
    {
        if (HasHit) return;
        float dt = Time.FixedDeltaTime;
        _age += dt;
        if (_age > Lifetime)
        {
            World.Pools.Despawn(GameObject);
            return;
        }
        var forward = Transform.Forward;
        float step = Speed * dt;
        var origin = Transform.Position;
        int n = World.Physics().RaycastNonAlloc(origin, forward, _hits, step, LayerMask, QueryTriggerInteraction.Ignore);
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].Collider;
            if (c is null || IgnoreRoot is not null && c.Transform.IsChildOf(IgnoreRoot)) continue;
            if (best < 0 || _hits[i].Distance < _hits[best].Distance) best = i;
        }
        if (best < 0)
        {
            Transform.Position = origin + forward * step;
            return;
        }
        var hit = _hits[best];
        HasHit = true;
        Transform.Position = hit.Point;
        hit.GameObject!.SendMessage(DamageMessage, Damage);
        if (ImpactEffect is not null) World.Instantiate(ImpactEffect, hit.Point, Transform.Rotation);
        World.Pools.Despawn(GameObject);
    }
}
