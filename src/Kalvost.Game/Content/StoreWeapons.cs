using Kalvost.Game.Player;
using Kalvost.Game.Shop;

namespace Kalvost.Game.Content;

/// <summary>
/// The weapons the stores sell, by weapon id, with their prices, spec bars and descriptions. Cash
/// prices rise with the levels' rewards (500, 750, 1000, 1250): the axe after level 1, the mace
/// after level 2, the katana after level 3, the daggers after level 4.
/// </summary>
public static class StoreWeapons
{
    /// <summary>One weapon on sale; the picture is the weapon's icon from <see cref="PlayerWeaponCatalog"/>.</summary>
    public sealed record Definition(int Id, int Cash, int Gold, float Damage, float FireRate, float Handling, float ClipSize, string Description);

    public static IReadOnlyList<Definition> All { get; } = new Definition[]
    {
        new(1, 0, 0, 0.45f, 0.6f, 0.7f, 0.5f, "The soldier's blade. Always yours."),
        new(2, 400, 40, 0.6f, 0.4f, 0.5f, 0.6f, "Heavy bite, slow swing. Splits shields."),
        new(3, 700, 70, 0.75f, 0.3f, 0.4f, 0.7f, "Crushes armour; a troll feels it."),
        new(4, 900, 90, 0.65f, 0.75f, 0.85f, 0.55f, "Quick and keen, for the patient duellist."),
        new(5, 1200, 120, 0.4f, 0.95f, 0.95f, 0.8f, "Two blades, a flurry of cuts."),
    };

    /// <summary>Fresh store records (runtime objects) for one store.</summary>
    public static List<WeaponsToBuy> Records()
    {
        var list = new List<WeaponsToBuy>();
        foreach (var d in All)
        {
            var entry = PlayerWeaponCatalog.Melee.FirstOrDefault(e => e.Id == d.Id)
                ?? throw new InvalidOperationException($"Store weapon {d.Id} is no melee weapon of the player.");
            list.Add(new WeaponsToBuy
            {
                weaponName = entry.Name,
                weaponID = d.Id,
                weaponCashPrice = d.Cash,
                weaponGoldPrice = d.Gold,
                weaponImage = entry.Icon,
                gunSpec = new GunSpec { Damage = d.Damage, FireRate = d.FireRate, Handling = d.Handling, ClipSize = d.ClipSize },
                Discription = d.Description,
            });
        }
        return list;
    }
}
