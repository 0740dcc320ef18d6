using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Net;

/// <summary>
/// Puts the weapon an owner announced into the same hand of its copy, found by object name: a weapon
/// object already under that hand's handlers (shown, its siblings hidden), else a copy of the item
/// whose template has that name, made by the character's item manager and named as announced so later
/// effects find it. An empty name empties the hand.
/// </summary>
public static class NetWeaponMirror
{
    /// <summary>False when the name matches no weapon of this character (nothing changes then).</summary>
    public static bool Equip(GameObject player, HandSide side, string weaponName)
    {
        var sideRoot = EquipmentHandlers.FindByName(player.Transform, EquipmentHandlers.SideName(side));
        if (sideRoot is null) return false;
        if (weaponName.Length == 0)
        {
            Empty(player, side, sideRoot);
            return true;
        }
        if (Held(player, side) is { } held && held.Name == weaponName) return true;
        var existing = EquipmentHandlers.FindByName(sideRoot, weaponName);
        if (existing is not null && existing != sideRoot && IsWeapon(existing.GameObject))
        {
            HideWeapons(sideRoot, existing.GameObject);
            existing.GameObject.SetActive(true);
            Give(player, side, existing.GameObject);
            return true;
        }
        var items = player.GetComponent<ItemManager>();
        var def = items?.ItemList is { } list ? ByTemplateName(list, weaponName) : null;
        if (items is null || def is null) return false;
        if (!items.HasItem(def.Id)) items.AddItem(def.Id);
        var copy = items.EquipItemToSide(def.Id, side);
        if (copy is null) return false;
        copy.Name = weaponName;
        return true;
    }

    private static GameObject? Held(GameObject player, HandSide side)
    {
        var s = player.GetComponent<ShooterManager>();
        var m = player.GetComponent<MeleeManager>();
        var gun = side == HandSide.Right ? s?.RightWeapon : s?.LeftWeapon;
        if (gun.IsAlive() && gun.GameObject.ActiveInHierarchy) return gun.GameObject;
        var blade = side == HandSide.Right ? m?.RightWeapon : m?.LeftWeapon;
        return blade.IsAlive() && blade.GameObject.ActiveInHierarchy ? blade.GameObject : null;
    }

    private static void Empty(GameObject player, HandSide side, Transform sideRoot)
    {
        var items = player.GetComponent<ItemManager>();
        if (items?.EquippedOn(side) is not null) items.UnequipSide(side);
        HideWeapons(sideRoot, null);
        Give(player, side, null);
    }

    private static void Give(GameObject player, HandSide side, GameObject? weapon)
    {
        bool gun = weapon.IsAlive() && weapon.GetComponent<ShooterWeapon>() is not null;
        bool blade = weapon.IsAlive() && weapon.GetComponent<MeleeWeapon>() is not null;
        if (player.GetComponent<ShooterManager>() is { } s)
        {
            if (side == HandSide.Right) s.SetRightWeapon(gun ? weapon : null);
            else s.SetLeftWeapon(gun ? weapon : null);
        }
        if (player.GetComponent<MeleeManager>() is { } m)
        {
            if (side == HandSide.Right) m.SetRightWeapon(blade ? weapon : null);
            else m.SetLeftWeapon(blade ? weapon : null);
        }
    }

    private static bool IsWeapon(GameObject go) => go.GetComponent<ShooterWeapon>() is not null || go.GetComponent<MeleeWeapon>() is not null;

    // weapons kept under the handlers, shown one at a time
    private static void HideWeapons(Transform t, GameObject? keep)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (IsWeapon(c.GameObject)) { if (c.GameObject != keep) c.GameObject.SetActive(false); }
            else HideWeapons(c, keep);
        }
    }

    private static ItemDefinition? ByTemplateName(ItemList list, string weaponName)
    {
        string name = weaponName.Replace("(Clone)", "", StringComparison.Ordinal).Trim();
        foreach (var d in list.Items)
            if (d.Template.IsAlive() && d.Kind is ItemKind.ShooterWeapon or ItemKind.MeleeWeapon && d.Template.Name == name) return d;
        return null;
    }
}
