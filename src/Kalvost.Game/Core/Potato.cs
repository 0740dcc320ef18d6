using Kalvost.Engine.Objects;

namespace Kalvost.Game.Core;

/// <summary>Marks a scene object that the lowest quality preset hides.</summary>
public sealed class Potato : Behaviour
{
}
