using System.Numerics;

namespace Kalvost.Toolkit.Character;

/// <summary>Ray casts for shots, aim points and the camera (the world's physics, or a test's stand-in).</summary>
public interface ICharacterRaycaster
{
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out CharacterRayHit hit);

    /// <summary>
    /// Sweeps a sphere: the hit's distance is how far its centre travels before it touches something.
    /// Base: a ray that stops <paramref name="radius"/> short of what it hits (thin things beside the
    /// path are missed).
    /// </summary>
    bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out CharacterRayHit hit)
    {
        if (!Raycast(origin, direction, maxDistance + radius, layerMask, out hit)) return false;
        hit = hit with { Distance = MathF.Max(0f, hit.Distance - radius) };
        return true;
    }
}
