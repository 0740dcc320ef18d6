using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Physics;

/// <summary>A physics shape on an object; solid or a trigger.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Triggers report overlaps instead of blocking movement.</summary>
    public bool IsTrigger { get; set; }
}
