using Kalvost.Engine.Objects;

namespace Kalvost.Game.Core;

/// <summary>Marks a scene object that the low quality preset hides.</summary>
public sealed class Low : Behaviour
{
}

/// <summary>Marks a scene object that the lowest quality preset hides.</summary>
public sealed class Potato : Behaviour
{
}

/// <summary>Marks an enemy that the level's enemy counter counts.</summary>
public sealed class Villan : Behaviour
{
}

/// <summary>Marks a target that the player-seeking view cone reports.</summary>
public sealed class IAmPlayer : Behaviour
{
}

/// <summary>Marks a companion target and carries its health.</summary>
public sealed class IAmZombie : Behaviour
{
    public int health = 10;
}
