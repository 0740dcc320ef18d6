using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;

namespace Kalvost.Game.AI;

/// <summary>Lets its rigidbody fall freely when an animation event says so.</summary>
public sealed class RigidbodyOff : Behaviour
{
    public Rigidbody? rb;

    public void rbOff()
    {
        var body = rb ??= GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = false;
    }
}
