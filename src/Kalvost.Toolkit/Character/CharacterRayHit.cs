using System.Numerics;
using Kalvost.Engine.Physics;

namespace Kalvost.Toolkit.Character;

/// <summary>What a ray cast found.</summary>
public readonly record struct CharacterRayHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider);
