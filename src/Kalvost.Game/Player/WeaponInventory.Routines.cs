using System.Collections;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scheduling;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Player;

public partial class WeaponInventory
{
    private const string AnimEquipItemId = CharacterAnimatorParameters.EquipItemId;
    private const string AnimEquipItem = CharacterAnimatorParameters.EquipItem;
    private const string AnimAttackId = CharacterAnimatorParameters.AttackId;
    private const string AnimIsStrafing = CharacterAnimatorParameters.IsStrafing;

    /// <summary>The melee equip animation number.</summary>
    public const int MeleeEquipId = 3;

    /// <summary>Plays the equip animation, then puts <paramref name="mw"/> in hand; releases the lock 1.5 s after the start.</summary>
    public IEnumerator EquipMelee(MeleeWeapon mw)
    {
        if (MeleeManager is { } m)
        {
            m.SetRightWeapon((MeleeWeapon?)null);
            m.SetLeftWeapon((MeleeWeapon?)null);
        }
        PlayEquip(MeleeEquipId);
        if (weaponTrailOnOff is not null) weaponTrailOnOff.CurrentWeaponTrail = mw.Trail;
        ShowIcon(IconOf(mw));
        yield return new WaitForSeconds(0.5f);
        Hold(mw);
        yield return new WaitForSeconds(1f);
        ActiveButton = true;
    }

    /// <summary>Puts the weapon in hand away.</summary>
    public IEnumerator EquipMeleeEmpty()
    {
        MeleeManager?.SetRightWeapon((MeleeWeapon?)null);
        PlayEquip(MeleeEquipId);
        anim?.SetInteger(AnimAttackId, 0);
        ShowIcon(handGunImage);
        yield return new WaitForSeconds(0.5f);
        if (currentVMeleeWeapon is { IsDestroyed: false } current)
        {
            current.GameObject.SetActive(false);
            // its left-hand weapon goes with it, so no hidden blade is left fighting in the other hand
            if (current.LeftWeapon is { IsDestroyed: false } left)
            {
                left.GameObject.SetActive(false);
                if (MeleeManager is { } m && m.LeftWeapon == left) m.SetLeftWeapon((MeleeWeapon?)null);
            }
        }
        ShowInHands(null, null);
        yield return new WaitForSeconds(1f);
        ActiveButton = true;
    }

    /// <summary>The gunner's equip: the firearm is handed over at once and shown after 0.5 s.</summary>
    public IEnumerator EquipWeapon(ShooterWeapon sw)
    {
        var left = sw.SecondaryWeapon is { IsDestroyed: false } s ? s : null;
        if (ShooterManager is { } shooter)
        {
            shooter.SetRightWeapon(null);
            shooter.SetLeftWeapon(null);
        }
        PlayEquip(sw.EquipId);
        if (ShooterManager is { } manager)
        {
            manager.SetRightWeapon(sw.GameObject);
            if (left is not null) manager.SetLeftWeapon(left.GameObject);
        }
        ShootButton?.SetActive(true);
        ReloadButton?.SetActive(true);
        ShowIcon(handGunImage);
        yield return new WaitForSeconds(0.5f);
        ActiveButton = true;
        sw.GameObject.SetActive(true);
        left?.GameObject.SetActive(true);
        ShowInHands(sw.GameObject, left?.GameObject);
        ShooterManager?.UpdateTotalAmmo();
    }

    /// <summary>The start-weapon equip: after 0.5 s the weapon is in hand, shown, and the lock released.</summary>
    public IEnumerator equipWeaponAtStart(MeleeWeapon mw)
    {
        yield return new WaitForSeconds(0.5f);
        if (weaponTrailOnOff is not null) weaponTrailOnOff.CurrentWeaponTrail = mw.Trail;
        ShowIcon(IconOf(mw));
        Hold(mw);
        ActiveButton = true;
    }

    /// <summary>Hides every melee weapon, then gives <paramref name="mw"/> (and its left-hand weapon) to the melee manager and shows it.</summary>
    private void Hold(MeleeWeapon mw)
    {
        DeactivateAllMelee();
        var left = mw.LeftWeapon is { IsDestroyed: false } l ? l : null;
        if (MeleeManager is { } m)
        {
            m.SetRightWeapon(mw);
            if (left is not null) m.SetLeftWeapon(left);
        }
        left?.GameObject.SetActive(true);
        if (!mw.IsDestroyed) mw.GameObject.SetActive(true);
        currentVMeleeWeapon = mw;
        ShowInHands(mw.GameObject, left?.GameObject);
    }

    private void DeactivateAllMelee()
    {
        foreach (var weapon in allMeleeWeapons)
        {
            if (!weapon.IsAlive()) continue;
            weapon.GameObject.SetActive(false);
            if (weapon.LeftWeapon is { IsDestroyed: false } left) left.GameObject.SetActive(false);
        }
    }

    private void PlayEquip(int equipId)
    {
        if (anim is null) return;
        anim.SetInteger(AnimEquipItemId, equipId);
        anim.SetTrigger(AnimEquipItem);
    }

    private void ShowIcon(string? sprite)
    {
        if (GunsPlaceHolderImage is { IsDestroyed: false } image) image.Sprite = sprite;
    }

    /// <summary>What the drawn character holds: each weapon's model, or an empty hand.</summary>
    private void ShowInHands(GameObject? right, GameObject? left)
    {
        if (Rig is not { IsDestroyed: false } rig) return;
        rig.RightHandItem = ModelOf(right);
        rig.LeftHandItem = ModelOf(left);
    }

    private static string? ModelOf(GameObject? weapon)
    {
        if (weapon is null || weapon.IsDestroyed) return null;
        return weapon.GetComponent<WeaponModel>() is { } model ? model.Model : weapon.Name;
    }
}
