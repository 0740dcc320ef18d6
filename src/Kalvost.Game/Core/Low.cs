using Kalvost.Engine.Objects;

namespace Kalvost.Game.Core;

/// <summary>Marks a scene object that the low quality preset hides.</summary>
public sealed class Low : Behaviour
{
}
