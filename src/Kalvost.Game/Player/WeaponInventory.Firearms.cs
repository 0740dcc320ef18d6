using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Player;

/// <summary>The gunner's firearms in hand: the first one at start, any picked up later, and the weapon-switch action cycling through them.</summary>
public partial class WeaponInventory
{
    /// <summary>Ids of the firearms the gunner carries, in the order they were taken.</summary>
    public List<int> carriedWeapons = new();

    /// <summary>The firearm in hand (or being handed over), null before the first.</summary>
    public ShooterWeapon? currentGun;

    protected override void Update()
    {
        if (isMelee || carriedWeapons.Count < 2) return;
        if (World.GetOrAddSystem<InputState>().GetButtonDown(InputActions.ChangeWeapon)) NextFirearm();
    }

    /// <summary>A firearm picked up in the level: carried from now on and taken in hand at once.</summary>
    public void TakeFirearm(ShooterWeapon? gun)
    {
        if (gun is null || gun.IsDestroyed) return;
        if (!carriedWeapons.Contains(gun.WeaponId)) carriedWeapons.Add(gun.WeaponId);
        HandOver(gun);
    }

    /// <summary>Puts the next carried firearm in hand; refused while an equip or a reload runs.</summary>
    public bool NextFirearm()
    {
        if (!ActiveButton || carriedWeapons.Count < 2 || ShooterManager is { IsReloading: true }) return false;
        int at = currentGun is null ? -1 : carriedWeapons.IndexOf(currentGun.WeaponId);
        for (int step = 1; step <= carriedWeapons.Count; step++)
        {
            var next = GunById(carriedWeapons[(at + step) % carriedWeapons.Count]);
            if (next is null || next == currentGun) continue;
            HandOver(next);
            return true;
        }
        return false;
    }

    // the caller decides whether an equip may start (a pickup always hands over)
    private void HandOver(ShooterWeapon gun)
    {
        if (currentGun is { IsDestroyed: false } old && old != gun)
        {
            old.GameObject.SetActive(false);
            old.SecondaryWeapon?.GameObject.SetActive(false);
        }
        currentGun = gun;
        ActiveButton = false;
        StartCoroutine(EquipWeapon(gun));
    }

    private ShooterWeapon? GunById(int id)
    {
        foreach (var gun in allWeapons)
            if (gun.WeaponId == id && gun.IsAlive()) return gun;
        return null;
    }
}
