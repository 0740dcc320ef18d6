namespace Kalvost.Toolkit.Character.Melee;

/// <summary>What a melee weapon is good for.</summary>
public enum MeleeWeaponKind
{
    AttackAndDefense = 0,
    OnlyAttack = 1,
    OnlyDefense = 2,
}
