using System.Numerics;

namespace Kalvost.Toolkit.Character;

/// <summary>Ray casts for shots, aim points and the camera (the world's physics, or a test's stand-in).</summary>
public interface ICharacterRaycaster
{
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out CharacterRayHit hit);
}
