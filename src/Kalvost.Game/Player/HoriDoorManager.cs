using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Doors;

namespace Kalvost.Game.Player;

/// <summary>A trigger that opens a pair of sliding doors for anything entering it; they close by themselves.</summary>
public sealed class HoriDoorManager : Behaviour
{
    public SlidingDoor? door1;
    public SlidingDoor? door2;

    protected override void OnTriggerEnter(Collider other)
    {
        if (door1 is { IsDestroyed: false } a) a.Open();
        if (door2 is { IsDestroyed: false } b) b.Open();
    }
}
