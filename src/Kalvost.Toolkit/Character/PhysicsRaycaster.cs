using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;

namespace Kalvost.Toolkit.Character;

/// <summary>
/// Character ray casts and sphere sweeps on the world's physics: triggers are ignored, and so is
/// everything under <see cref="IgnoreRoot"/> (the character itself), so a ray starting inside its own
/// capsule still finds the wall behind.
/// </summary>
public sealed class PhysicsRaycaster : ICharacterRaycaster
{
    private readonly World _world;
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    public PhysicsRaycaster(World world, Transform? ignoreRoot = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        IgnoreRoot = ignoreRoot;
    }

    public Transform? IgnoreRoot { get; set; }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out CharacterRayHit hit)
    {
        hit = default;
        int n = _world.Physics().RaycastNonAlloc(origin, direction, _hits, maxDistance, layerMask, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        var ignore = IgnoreRoot is { IsDestroyed: false } r ? r.Root : null;
        for (int i = 0; i < n; i++)
        {
            var h = _hits[i];
            if (h.Collider is not { } c || h.Distance >= best) continue;
            if (ignore is not null && c.Transform.Root == ignore) continue;
            best = h.Distance;
            hit = new CharacterRayHit(h.Point, h.Normal, h.Distance, c);
        }
        return best < float.PositiveInfinity;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out CharacterRayHit hit)
    {
        hit = default;
        var physics = _world.Physics();
        var ignore = IgnoreRoot is { IsDestroyed: false } r ? r.Root : null;
        float travelled = 0f;
        // the sweep reports the first contact only: step past the character's own colliders, which
        // a sweep starting in them skips
        for (int pass = 0; pass < 4; pass++)
        {
            var from = origin + direction * travelled;
            if (!physics.SphereCast(from, radius, direction, out var h, maxDistance - travelled, layerMask, QueryTriggerInteraction.Ignore)) return false;
            if (h.Collider is not { } c) return false;
            if (ignore is null || c.Transform.Root != ignore)
            {
                hit = new CharacterRayHit(h.Point, h.Normal, travelled + h.Distance, c);
                return true;
            }
            travelled += h.Distance + 1e-3f;
            if (travelled >= maxDistance) return false;
        }
        return false;
    }
}
