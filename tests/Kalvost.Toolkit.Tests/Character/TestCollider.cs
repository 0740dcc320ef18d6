/*
 * Adds a sphere centred 0.9 above the object's origin, setting its size and centre in the
 * AddComponent callback.
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;

namespace Kalvost.Toolkit.Tests.Character;

/// <summary>Solid colliders for targets in tests.</summary>
public static class TestCollider
{
    public static Collider Add(GameObject go, float radius = 0.4f) => go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.Center = new System.Numerics.Vector3(0f, 0.9f, 0f); });
}
