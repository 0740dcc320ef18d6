using Kalvost.Engine.Objects;

namespace Kalvost.Game.Core;

/// <summary>Marks a target that the player-seeking view cone reports.</summary>
public sealed class IAmPlayer : Behaviour
{
}
