using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;

namespace Kalvost.Toolkit.Tests.Character;

/// <summary>A collider that only marks an object as touchable; contacts are reported by hand.</summary>
public sealed class TestCollider : Collider
{
    public static Collider Add(GameObject go) => go.AddComponent<TestCollider>();
}
