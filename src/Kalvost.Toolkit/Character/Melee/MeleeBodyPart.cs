namespace Kalvost.Toolkit.Character.Melee;

/// <summary>Which equipped weapon an attack window switches on.</summary>
[Flags]
public enum MeleeBodyPart
{
    None = 0,
    RightWeapon = 1,
    LeftWeapon = 2,
    Both = RightWeapon | LeftWeapon,
}
