using System.Numerics;
using Kalvost.Engine.Physics;

namespace Kalvost.Toolkit.Character;

/// <summary>What a ray cast found.</summary>
public readonly record struct CharacterRayHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider);

/// <summary>Ray casts for shots, aim points and the camera (the world's physics, or a test's stand-in).</summary>
public interface ICharacterRaycaster
{
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out CharacterRayHit hit);
}
