using Kalvost.Engine.Objects;

namespace Kalvost.Game.Content.Scenery;

/// <summary>
/// Marks the root of a prop built by the scenery builders, so the content check can hold its
/// drawn parts and colliders to each other.
/// </summary>
public sealed class SceneryProp : Behaviour
{
    /// <summary>What the prop is ("Tree", "Arch", ...), for fault messages.</summary>
    public string Kind = "";
}
