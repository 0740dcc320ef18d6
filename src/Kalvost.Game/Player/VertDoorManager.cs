using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Doors;

namespace Kalvost.Game.Player;

/// <summary>A trigger that opens one sliding door for anything entering it; it closes by itself.</summary>
public sealed class VertDoorManager : Behaviour
{
    public SlidingDoor? door1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (door1 is { IsDestroyed: false } d) d.Open();
    }
}
