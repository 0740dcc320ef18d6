/*
 * Finds the colliders in a sphere around the object, then walks them once, using two identity sets
 * so that several colliders of one object or body count once. Start sets it off when
 * ExplodeOnStart is true, and other code can call Explode directly. Repeated blasts work because
 * each call clears both sets first.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;

namespace Kalvost.Toolkit.Squad;

/// <summary>
/// A blast: every object with a collider within <see cref="Radius"/> gets the "Damage" message
/// once (damage falls off linearly with distance, at least 1), and every rigidbody in range is
/// pushed once by an explosion force.
/// </summary>
public sealed class SquadExplosion : Behaviour
{
    public float Radius = 5f;
    public int Damage = 50;
    public float Force = 700f;
    public float UpwardsModifier = 1f;
    public int LayerMask = ~0;
    public bool ExplodeOnStart = true;

    private readonly Collider[] _found = new Collider[64];
    private readonly HashSet<GameObject> _damaged = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Rigidbody> _pushed = new(ReferenceEqualityComparer.Instance);

    public int LastTargetCount { get; private set; }

    protected override void Start()
    {
        if (ExplodeOnStart) Explode();
    }

    public void Explode()
    {
        var center = Transform.Position;
        int n = World.Physics().OverlapSphereNonAlloc(center, Radius, _found, LayerMask, QueryTriggerInteraction.Ignore);
        _damaged.Clear();
        _pushed.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = _found[i];
            // Emptying the slot keeps the reused buffer from holding on to colliders after the
            // blast.
            _found[i] = null!;
            // A damage handler run earlier in this loop may have destroyed this one.
            if (c is null || c.IsDestroyed) continue;
            var body = c.AttachedRigidbody;
            var target = body?.GameObject ?? c.GameObject;
            if (body is not null && _pushed.Add(body)) body.AddExplosionForce(Force, center, Radius, UpwardsModifier, ForceMode.Impulse);
            if (!_damaged.Add(target)) continue;
            float distance = Vector3.Distance(center, c.ClosestPoint(center));
            float falloff = Radius > 0f ? Math.Clamp(1f - distance / Radius, 0f, 1f) : 1f;
            // With Radius 5 and Damage 50, a closest point 2 away gives falloff 0.6 and 30 damage;
            // at the rim 0 is raised to 1.
            int amount = Math.Max(1, (int)MathF.Round(Damage * falloff));
            target.SendMessage(SquadBullet.DamageMessage, amount);
        }
        LastTargetCount = _damaged.Count;
    }
}
