namespace Kalvost.Game.AI;

/// <summary>The weapon a companion carries (the networked items have their own kind list).</summary>
public enum WeaponType
{
    RiAssaultRifle = 0,
    Handgun = 1,
    RPG = 2,
    Shotgun = 3,
}
