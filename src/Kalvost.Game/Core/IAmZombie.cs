using Kalvost.Engine.Objects;

namespace Kalvost.Game.Core;

/// <summary>Marks a companion target and carries its health.</summary>
public sealed class IAmZombie : Behaviour
{
    public int health = 10;
}
