using Kalvost.Engine.Objects;

namespace Kalvost.Game.Core;

/// <summary>Marks an enemy that the level's enemy counter counts.</summary>
public sealed class Villan : Behaviour
{
}
