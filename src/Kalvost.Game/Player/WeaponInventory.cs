using Kalvost.Engine.Objects;

namespace Kalvost.Game.Player;

/// <summary>The player's weapon inventory; switching weapons arrives with the weapon inventory.</summary>
public class WeaponInventory : Behaviour
{
    /// <summary>Weapons picked up in the level.</summary>
    public int currentGuns;

    public virtual void PickWeapon() => World.Log.Write("WeaponInventory.PickWeapon: weapon switching is not available yet.");
}
