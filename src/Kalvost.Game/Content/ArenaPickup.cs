using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character;

namespace Kalvost.Game.Content;

/// <summary>
/// What an arena pickup gives the character that took it, on that character's own peer: a melee
/// weapon from the weapon inventory (usable from then on and equipped), or health. The pickup
/// itself turns slowly so it reads as something to take.
/// </summary>
public sealed class ArenaPickup : Behaviour
{
    /// <summary>Melee weapon id to give; 0 for none.</summary>
    public int WeaponId;

    /// <summary>Health to add; 0 for none.</summary>
    public float Health;

    public Transform? Model;

    // online the grant comes after the pickup is gone, so the id is read while it is here
    protected override void Start() => ReadDroppedId();

    private void ReadDroppedId()
    {
        // a dropped item carries its weapon id in its creation data
        if (WeaponId <= 0 && GetComponent<Kalvost.Networking.NetView>()?.InstantiationData is [int id, ..]) WeaponId = id;
    }

    public void Grant(GameObject character)
    {
        if (Health > 0f) character.GetComponent<HealthController>()?.ChangeHealth(Health);
        ReadDroppedId();
        if (WeaponId <= 0 || character.GetComponent<WeaponInventory>() is not { } inventory) return;
        var weapon = MeleeWeaponOf(inventory, WeaponId);
        if (weapon is null) return;
        if (inventory.openMeleeWeaponList.Contains(WeaponId)) inventory.PickWeapon(weapon);
        else inventory.AddBuyWeapon(weapon);
    }

    private static Kalvost.Toolkit.Character.Melee.MeleeWeapon? MeleeWeaponOf(WeaponInventory inventory, int id)
    {
        foreach (var w in inventory.allMeleeWeapons)
            if (w.WeaponId == id) return w;
        return null;
    }

    protected override void Update() => Model?.Rotate(Vector3.UnitY, 60f * World.Time.DeltaTime);
}
