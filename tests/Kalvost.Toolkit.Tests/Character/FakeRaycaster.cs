using System.Numerics;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character;

namespace Kalvost.Toolkit.Tests.Character;

/// <summary>Every ray hits the given collider at a fixed distance (or nothing when it is null).</summary>
public sealed class FakeRaycaster : ICharacterRaycaster
{
    public Collider? Target;
    public float Distance = 5f;
    public int Casts;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out CharacterRayHit hit)
    {
        Casts++;
        if (Target is null || Distance > maxDistance)
        {
            hit = default;
            return false;
        }
        hit = new CharacterRayHit(origin + direction * Distance, -direction, Distance, Target);
        return true;
    }
}
