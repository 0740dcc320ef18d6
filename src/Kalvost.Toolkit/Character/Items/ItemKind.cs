namespace Kalvost.Toolkit.Character.Items;

/// <summary>What an item definition is, which decides where equipping puts it.</summary>
public enum ItemKind
{
    Consumable = 0,
    MeleeWeapon = 1,
    ShooterWeapon = 2,
    Ammo = 3,
    Other = 4,
}
